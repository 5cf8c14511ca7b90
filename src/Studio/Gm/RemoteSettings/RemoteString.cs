/*
 * Holds a text that follows the remote settings; converting a null variable to string gives an
 * empty text instead of throwing.
 */
namespace ConvoyRush.Studio.Gm.RemoteSettings;

/// <summary>A remote text.</summary>
public sealed class RemoteString(string key, string defaultValue) : RemoteVariable<string>(key, defaultValue)
{
    public override string ConvertToString() => Value;

    protected override void UpdateValue() => Value = ZolGm.RemoteSettings.GetString(RemoteKey, "");

    public static implicit operator string(RemoteString variable) => variable?.Value ?? "";
}
