using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// Opening a file that the user or the data folder can hold: only a regular file (after following
/// symbolic links) is opened, its size is checked before anything is read, and the read stops at the
/// limit whatever the size said. A pipe in place of a file would block the game for good on opening,
/// and a link to a device would be read for ever; both are refused with an <see cref="IOException"/>
/// naming the path, and a file past the limit with a <see cref="FileTooLargeException"/>.
/// </summary>
public static class RegularFiles
{
    private const int ChunkBytes = 64 * 1024;

    /// <summary>The whole of the file at <paramref name="path"/>, at most <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(maxBytes, Array.MaxLength);
        RefuseUnlessRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        if (stream.Length > maxBytes)
            throw new FileTooLargeException(path, maxBytes, stream.Length);
        // The size can change, or lie, between the check and the read: never take more than the limit.
        var content = new MemoryStream((int)Math.Min(stream.Length, maxBytes) + 1);
        var chunk = new byte[(int)Math.Min(ChunkBytes, maxBytes + 1)];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (content.Length + read > maxBytes)
                throw new FileTooLargeException(path, maxBytes, null);
            content.Write(chunk, 0, read);
        }
        return content.Length == content.Capacity ? content.GetBuffer() : content.ToArray();
    }

    /// <summary>The file's text, read by <see cref="ReadBytes"/> and decoded as UTF-8 unless a byte-order mark says otherwise.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The file opened for appending, created when missing; anything there that is not a regular file is refused.</summary>
    public static FileStream OpenAppend(string path, int bufferSize = 4096)
    {
        ArgumentNullException.ThrowIfNull(path);
        RefuseUnlessRegular(path);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize);
    }

    /// <summary>Throws when <paramref name="path"/> names something other than a regular file; a missing one is left to the open that follows.</summary>
    private static void RefuseUnlessRegular(string path)
    {
        // Where the system cannot tell the kind, a folder is still told apart (a rare open, so its cost does not matter).
        var kind = KindOf(path) ?? (!OperatingSystem.IsLinux() && Directory.Exists(path) ? FileKind.Directory : null);
        if (kind == FileKind.Directory)
            throw new IOException($"{path} is a folder, not a file.");
        if (kind is { } other && other != FileKind.Regular)
            throw new IOException($"{path} is {Describe(other)}, not a regular file; it is not opened.");
    }

    private enum FileKind
    {
        Regular = 0x8000,
        Directory = 0x4000,
        Pipe = 0x1000,
        CharacterDevice = 0x2000,
        BlockDevice = 0x6000,
        Socket = 0xC000,
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Pipe => "a pipe (FIFO)",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    /// <summary>
    /// The kind of what <paramref name="path"/> names, following links; null where the system cannot
    /// tell (not Linux, or the path cannot be looked at, which the open that follows reports).
    /// </summary>
    private static FileKind? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        // statx's record has the same layout on every Linux architecture; the mode is at byte 28. Both
        // buffers live on the stack for any path a file system takes, so an open leaves no garbage
        // (the event files open again after every delivery).
        Span<byte> record = stackalloc byte[256];
        var length = Encoding.UTF8.GetMaxByteCount(path.Length) + 1;
        Span<byte> name = length <= MaxStackPathBytes ? stackalloc byte[MaxStackPathBytes] : new byte[length];
        name[Encoding.UTF8.GetBytes(path, name)] = 0;
        try
        {
            if (Statx(AtCurrentDirectory, ref MemoryMarshal.GetReference(name), 0, StatxType, ref MemoryMarshal.GetReference(record)) != 0)
                return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        return (FileKind)(BinaryPrimitives.ReadUInt16LittleEndian(record[28..]) & 0xF000);
    }

    private const int MaxStackPathBytes = 4096;
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Statx(int directory, ref byte path, int flags, uint mask, ref byte record);
}

/// <summary>A file larger than its reader's limit, refused before it was read (or as soon as the read passed the limit).</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long maxBytes, long? length)
        : base(length is { } bytes
            ? $"{path} is {bytes} bytes, more than the limit of {maxBytes}."
            : $"{path} is longer than the limit of {maxBytes} bytes.")
    {
        Path = path;
        MaxBytes = maxBytes;
    }

    public FileTooLargeException()
        : this("", 0, null)
    {
    }

    public FileTooLargeException(string message)
        : base(message)
    {
        Path = "";
    }

    public FileTooLargeException(string message, Exception inner)
        : base(message, inner)
    {
        Path = "";
    }

    public string Path { get; }

    public long MaxBytes { get; }
}
