namespace ConvoyRush.Engine.Platform.Headless;

/// <summary>Device facts given up front; for headless runs.</summary>
public sealed class FixedDeviceInfo(string model = "Headless", string operatingSystem = "Linux", string uniqueId = "headless-device") : IDeviceInfo
{
    public string Model { get; } = model;
    public string OperatingSystem { get; } = operatingSystem;
    public string UniqueId { get; } = uniqueId;
}
