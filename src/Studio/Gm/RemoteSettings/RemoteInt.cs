using System.Globalization;

namespace ConvoyRush.Studio.Gm.RemoteSettings;

/// <summary>A remote integer; a value whose text is no integer reads as 0.</summary>
public sealed class RemoteInt(string key, int defaultValue) : RemoteVariable<int>(key, defaultValue)
{
    public override string ConvertToString() => Value.ToString(CultureInfo.InvariantCulture);

    protected override void UpdateValue() => Value = ZolGm.RemoteSettings.GetInt(RemoteKey, 0);

    public static implicit operator int(RemoteInt variable) => variable?.Value ?? 0;

    public static implicit operator string(RemoteInt variable) => variable?.ConvertToString() ?? "";
}
