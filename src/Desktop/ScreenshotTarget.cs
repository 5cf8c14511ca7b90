using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;

namespace ConvoyRush.Desktop;

/// <summary>Whether a screenshot can be written where the command line asks, checked before the run.</summary>
internal static class ScreenshotTarget
{
    /// <summary>Why no PNG can be written at <paramref name="path"/>, or null when one can; a missing folder is created.</summary>
    public static string? ProblemWith(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return exception.Message.TrimEnd('.');
        }
        if (Path.EndsInDirectorySeparator(path) || Directory.Exists(full))
            return "it is a folder, not a file";
        if (Path.GetFileNameWithoutExtension(full).Length == 0)
            return "it has no file name before the extension";
        var folder = Path.GetDirectoryName(full);
        if (folder is null)
            return "it names no folder to write in";
        return File.Exists(folder) ? $"{folder} is a file, not a folder" : UserFolders.ProblemWith(folder);
    }
}
