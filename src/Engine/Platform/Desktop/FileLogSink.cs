using System.Globalization;
using System.Text;
using ConvoyRush.Engine.Platform.Headless;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// The desktop's log: each entry is one line, "2026-12-23 03:15:00.123Z [Warning] message" (a message's
/// own line breaks continue on indented lines), echoed to the console and appended to "convoyrush.log"
/// in the given folder. When the file would pass <see cref="MaxFileBytes"/> it is renamed to
/// "convoyrush.1.log" (older ones shift up to <see cref="KeptFiles"/>, the oldest is dropped), so the log
/// never grows without bound. A log that cannot be written falls back to the console; logging never
/// throws. Safe to call from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "convoyrush.log";
    public const long DefaultMaxFileBytes = 1 << 20;
    public const int DefaultKeptFiles = 3;

    private readonly object _gate = new();
    private readonly TimeProvider _dates;
    private readonly bool _echoToConsole;
    private StreamWriter? _file;
    private long _fileBytes;
    private bool _fileFailed;

    public FileLogSink(string directory, TimeProvider? dates = null, bool echoToConsole = true,
        long maxFileBytes = DefaultMaxFileBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 256);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Directory = Path.GetFullPath(directory);
        _dates = dates ?? TimeProvider.System;
        _echoToConsole = echoToConsole;
        MaxFileBytes = maxFileBytes;
        KeptFiles = keptFiles;
    }

    public string Directory { get; }
    public string FilePath => Path.Combine(Directory, FileName);
    public long MaxFileBytes { get; }
    public int KeptFiles { get; }

    /// <summary>The path of the <paramref name="age"/>-th older file (1 is the newest of the old ones).</summary>
    public string RotatedPath(int age) => RotatedFiles.PathOf(Directory, FileName, age);

    public void Info(string message) => Write(LogChannel.Info, message);
    public void Warning(string message) => Write(LogChannel.Warning, message);
    public void Error(string message) => Write(LogChannel.Error, message);
    public void Exception(Exception exception) => Write(LogChannel.Exception, exception?.ToString() ?? "(null exception)");

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(LogChannel channel, string? message)
    {
        var line = FormatLine(channel, message ?? "");
        lock (_gate)
        {
            if (_echoToConsole)
                WriteConsole(channel, line);
            if (!_fileFailed)
                WriteFile(line);
        }
    }

    private string FormatLine(LogChannel channel, string message)
    {
        var time = _dates.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var text = message.Contains('\n', StringComparison.Ordinal)
            ? message.Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n').Replace("\n", "\n    ", StringComparison.Ordinal)
            : message;
        return $"{time} [{channel}] {text}";
    }

    private static void WriteConsole(LogChannel channel, string line)
    {
        try
        {
            (channel == LogChannel.Info ? Console.Out : Console.Error).WriteLine(line);
        }
        catch (IOException)
        {
            // A closed console must not stop the game.
        }
    }

    private void WriteFile(string line)
    {
        try
        {
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (_file is not null && _fileBytes > 0 && _fileBytes + bytes > MaxFileBytes)
                Rotate();
            if (_file is null)
                OpenFile();
            _file!.Write(line);
            _file.Write('\n');
            _file.Flush();
            _fileBytes += bytes;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            _file?.Dispose();
            _file = null;
            WriteConsole(LogChannel.Error, $"The log file {FilePath} could NOT be written ({exception.Message}); logging to the console only.");
        }
    }

    private void OpenFile()
    {
        System.IO.Directory.CreateDirectory(Directory);
        var stream = RegularFiles.OpenAppend(FilePath);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false));
        if (_fileBytes >= MaxFileBytes)
            Rotate();
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        RotatedFiles.Rotate(Directory, FileName, KeptFiles);
        var stream = RegularFiles.OpenAppend(FilePath);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false));
    }
}
