using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>Writing files so that a crash or a power cut leaves either the old or the new content.</summary>
internal static class DurableFiles
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> and flushes them to the disk.</summary>
    public static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Writes through a temporary file in the same folder and renames it over <paramref name="path"/>,
    /// so a reader sees the whole old file or the whole new one.
    /// </summary>
    public static void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + ".tmp";
        try
        {
            WriteFlushed(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A write that failed leaves nothing behind; the caller hears why.
            if (File.Exists(temporary))
                File.Delete(temporary);
            throw;
        }
        FlushDirectory(Path.GetDirectoryName(path)!);
    }

    /// <summary>A free name beside <paramref name="path"/> for keeping it aside: "{path}.{kind}-{time}", with a number added when that is taken.</summary>
    public static string AsideName(string path, string kind, TimeProvider dates)
    {
        var stamp = dates.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.{kind}-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{path}.{kind}-{stamp}-{n}";
        return aside;
    }

    /// <summary>Makes the renames inside <paramref name="directory"/> durable (POSIX needs the folder itself synced).</summary>
    public static void FlushDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
            return;
        var path = Encoding.UTF8.GetBytes(directory + "\0");
        var handle = Open(path, 0);
        if (handle < 0)
            throw new IOException($"Could not open the folder {directory} to flush it (errno {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (Fsync(handle) != 0)
                throw new IOException($"Could not flush the folder {directory} (errno {Marshal.GetLastPInvokeError()}).");
        }
        finally
        {
            _ = Close(handle);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Fsync(int handle);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Close(int handle);
}
