namespace ConvoyRush.Engine.Platform.Desktop;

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

    /// <summary>
    /// Why <paramref name="directory"/> cannot hold the game's files, or null when it can: the folder
    /// is created when it is missing, and a small file is written in it and removed again.
    /// </summary>
    public static string? ProblemWith(string directory)
    {
        try
        {
            var full = Path.GetFullPath(directory);
            if (File.Exists(full))
                return "it is a file, not a folder";
            for (var parent = Path.GetDirectoryName(full); parent is not null; parent = Path.GetDirectoryName(parent))
            {
                if (File.Exists(parent))
                    return $"{parent} is a file, so no folder can be made inside it";
            }
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".write-check-{Environment.ProcessId}");
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (PathTooLongException)
        {
            // Its own message quotes the whole path, which is the part that is too long.
            return "the path is too long";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return exception.Message.TrimEnd('.');
        }
    }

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
