namespace ConvoyRush.Studio.Gm.RemoteSettings;

/// <summary>A remote flag: the text True or False in any letter case; anything else reads as false.</summary>
public sealed class RemoteBool(string key, bool defaultValue) : RemoteVariable<bool>(key, defaultValue)
{
    public override string ConvertToString() => Value ? "True" : "False";

    protected override void UpdateValue() => Value = ZolGm.RemoteSettings.GetBool(RemoteKey, false);

    public static implicit operator bool(RemoteBool variable) => variable?.Value ?? false;

    public static implicit operator string(RemoteBool variable) => variable?.ConvertToString() ?? "";
}
