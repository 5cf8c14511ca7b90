namespace ConvoyRush.Engine.Platform;

/// <summary>
/// Where the game keeps the user's files. On Linux and other free desktops: the data folder is
/// $XDG_DATA_HOME/ConvoyRush (else ~/.local/share/ConvoyRush) and the state folder, for logs,
/// $XDG_STATE_HOME/ConvoyRush (else ~/.local/state/ConvoyRush). Elsewhere both live in the per-user
/// application-data folder. A given directory (tests, the desktop's --data-dir) replaces the default.
/// </summary>
public static class UserFolders
{
    public const string ApplicationFolder = "ConvoyRush";

    public static string Data(string? overrideDirectory = null) =>
        Resolve(overrideDirectory, "XDG_DATA_HOME", Path.Combine(".local", "share"), null);

    public static string State(string? overrideDirectory = null) =>
        Resolve(overrideDirectory, "XDG_STATE_HOME", Path.Combine(".local", "state"), "Logs");

    private static string Resolve(string? overrideDirectory, string variable, string homeRelative, string? otherPlatformsSubfolder)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
            return Path.GetFullPath(overrideDirectory);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var appData = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ApplicationFolder);
            return otherPlatformsSubfolder is null ? appData : Path.Combine(appData, otherPlatformsSubfolder);
        }
        // A relative value is not a valid base directory and is ignored.
        var fromEnvironment = Environment.GetEnvironmentVariable(variable);
        var baseDirectory = !string.IsNullOrEmpty(fromEnvironment) && Path.IsPathRooted(fromEnvironment)
            ? fromEnvironment
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
        return Path.Combine(baseDirectory, ApplicationFolder);
    }
}
