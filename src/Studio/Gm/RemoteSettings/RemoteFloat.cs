using System.Globalization;

namespace ConvoyRush.Studio.Gm.RemoteSettings;

/// <summary>A remote float; a value whose text is no number reads as 0.</summary>
public sealed class RemoteFloat(string key, float defaultValue) : RemoteVariable<float>(key, defaultValue)
{
    public override string ConvertToString() => Value.ToString(CultureInfo.InvariantCulture);

    protected override void UpdateValue() => Value = ZolGm.RemoteSettings.GetFloat(RemoteKey, 0f);

    public static implicit operator float(RemoteFloat variable) => variable?.Value ?? 0f;

    public static implicit operator string(RemoteFloat variable) => variable?.ConvertToString() ?? "";
}
