using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;

namespace ConvoyRush.Engine.Resources;

/// <summary>
/// Resources read from files under a root folder (the game's assets copied next to the program). The
/// path "Levels/Level_1" names the file "Levels/Level_1.json", else "Levels/Level_1.txt", under the
/// root; a path that already ends in one of those extensions names that file. A path that could leave
/// the root (a "..", "." or empty segment, a rooted or absolute path) is refused and logged. A file that
/// is there but is not a regular file, or is larger than <see cref="MaxFileBytes"/>, is not read: its
/// <see cref="IOException"/> reaches the caller.
/// </summary>
public sealed class FileResourceStore : IResourceStore
{
    /// <summary>The extensions tried, in order.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".json", ".txt"];

    /// <summary>The largest resource read, in bytes: room for the level format's million characters in any encoding.</summary>
    public const long DefaultMaxFileBytes = 4 << 20;

    private readonly ILogSink _log;

    public FileResourceStore(string root, ILogSink log, long maxFileBytes = DefaultMaxFileBytes)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(log);
        Root = Path.GetFullPath(root);
        _log = log;
        MaxFileBytes = maxFileBytes;
    }

    public string Root { get; }

    public long MaxFileBytes { get; }

    public string? TryLoadText(string path)
    {
        if (!IsSafe(path, out var reason))
        {
            _log.Error($"Resource path \"{EchoedText.Cut(path ?? "")}\" is REFUSED: {reason}.");
            return null;
        }
        var relative = path.Replace('\\', '/');
        var candidates = Extensions.Any(e => relative.EndsWith(e, StringComparison.OrdinalIgnoreCase))
            ? [relative]
            : Extensions.Select(e => relative + e);
        foreach (var candidate in candidates)
        {
            var full = Path.GetFullPath(Path.Combine(Root, candidate));
            if (!full.StartsWith(Path.TrimEndingDirectorySeparator(Root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                _log.Error($"Resource path \"{EchoedText.Cut(path)}\" is REFUSED: it leads outside {Root}.");
                return null;
            }
            if (File.Exists(full))
                return RegularFiles.ReadText(full, MaxFileBytes);
        }
        _log.Warning($"Resource \"{EchoedText.Cut(path)}\" NOT found under {Root} (tried {string.Join(", ", Extensions)}).");
        return null;
    }

    private static bool IsSafe(string? path, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(path))
            reason = "it is empty";
        else if (path.Contains('\0', StringComparison.Ordinal))
            reason = "it contains a NUL character";
        else if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || path.Contains(':', StringComparison.Ordinal))
            reason = "it is an absolute or rooted path";
        else if (path.Replace('\\', '/').Split('/').Any(segment => segment is "" or "." or ".."))
            reason = "it has an empty, \".\" or \"..\" segment";
        return reason.Length == 0;
    }
}
