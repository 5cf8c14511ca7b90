namespace ConvoyRush.Engine.Platform;

/// <summary>Facts about the machine the game runs on.</summary>
public interface IDeviceInfo
{
    string Model { get; }
    string OperatingSystem { get; }

    /// <summary>Stable for one installation (kept in the user's data folder).</summary>
    string UniqueId { get; }
}
