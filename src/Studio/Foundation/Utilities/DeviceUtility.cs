namespace ConvoyRush.Studio.Foundation.Utilities;

/// <summary>Facts about the device, as the platform reports them.</summary>
public static class DeviceUtility
{
    public static string GetDeviceOs() => ZolRuntime.World.Services.Device.OperatingSystem;

    public static string GetDeviceModel() => ZolRuntime.World.Services.Device.Model;

    /// <summary>An id that stays the same for this installation; the backend client's device id when it has none stored.</summary>
    public static string GetDeviceUniqueId() => ZolRuntime.World.Services.Device.UniqueId;
}
