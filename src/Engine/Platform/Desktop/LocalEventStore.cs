using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// The engine's analytics service on the desktop: every event becomes one line of JSON,
/// {"time":…,"event":…,"parameters":{…}}, in "analytics-events.jsonl" in the given folder (the log's
/// folder). The line is made on the main thread; appending and flushing it happens on a pool thread,
/// started once a frame for the lines sent since, so sending never waits on the disk. When the file would pass <see cref="MaxFileBytes"/> it moves to
/// "analytics-events.1.jsonl" (older ones shift up to <see cref="KeptFiles"/>). A file whose last line
/// was torn by a crash is kept as it is under the next older name and a new one is started; a file
/// damaged in any other way is moved aside as ".corrupt-&lt;time&gt;". Problems are logged on the main
/// thread, once. <see cref="Dispose"/> writes what is still queued.
/// </summary>
public sealed class LocalEventStore : IEngineAnalytics, ITickable, IDisposable
{
    public const string FileName = "analytics-events.jsonl";
    public const long DefaultMaxFileBytes = 1 << 20;

    /// <summary>The most <see cref="ReadEvents"/> reads of one file: far more than a store ever writes to one.</summary>
    public const long MaxReadBytes = 64 * DefaultMaxFileBytes;
    public const int DefaultKeptFiles = 3;

    private static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ILogSink _log;
    private readonly TimeProvider _dates;
    private readonly MainThreadQueue _mainThread;
    private readonly SerialWorker<byte[]> _worker;

    // Main thread only: the line being made.
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _writer;

    // The worker's only.
    private FileStream? _file;
    private long _fileBytes;
    private bool _failed;

    public LocalEventStore(string directory, ILogSink log, TimeProvider dates, MainThreadQueue mainThread,
        long maxFileBytes = DefaultMaxFileBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 256);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Directory = Path.GetFullPath(directory);
        _log = log;
        _dates = dates;
        _mainThread = mainThread;
        MaxFileBytes = maxFileBytes;
        KeptFiles = keptFiles;
        _writer = new Utf8JsonWriter(_line, LineOptions);
        _worker = new SerialWorker<byte[]>(Append);
    }

    public string Name => "Local event store";
    public string Directory { get; }
    public string FilePath => Path.Combine(Directory, FileName);
    public long MaxFileBytes { get; }
    public int KeptFiles { get; }

    /// <summary>The path of the <paramref name="age"/>-th older file (1 is the newest of the old ones).</summary>
    public string RotatedPath(int age) => RotatedFiles.PathOf(Directory, FileName, age);

    /// <summary>Called on the main thread; allocates the line it queues and nothing else.</summary>
    public void SendCustomEvent(string eventName, Dictionary<string, object?>? parameters)
    {
        _line.ResetWrittenCount();
        _writer.Reset(_line);
        _writer.WriteStartObject();
        _writer.WriteString("time", _dates.GetUtcNow());
        _writer.WriteString("event", eventName);
        if (parameters is not null)
        {
            _writer.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                _writer.WritePropertyName(key);
                WriteValue(value);
            }
            _writer.WriteEndObject();
        }
        _writer.WriteEndObject();
        _writer.Flush();
        var line = new byte[_line.WrittenCount + 1];
        _line.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        _worker.Post(line);
    }

    /// <summary>
    /// The events of a file written by this store, oldest first. A torn last line (the game stopped
    /// while writing it) is skipped with one warning; a damaged line before it is a <see cref="FormatException"/> naming it.
    /// </summary>
    public static List<Dictionary<string, object?>> ReadEvents(string path, ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var contents = JsonLines.Read(RegularFiles.ReadBytes(path, MaxReadBytes), path);
        if (contents.TornLastLine)
            log.Warning($"The analytics event file {path} ends in a torn line (the game stopped while writing it); that line is skipped.");
        return contents.Objects;
    }

    /// <summary>Has the lines sent since the last frame written.</summary>
    public void Tick(double realSeconds) => _worker.RunPending();

    public void Dispose()
    {
        _worker.Dispose();
        _file?.Dispose();
        _file = null;
        _writer.Dispose();
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                _writer.WriteNullValue();
                break;
            case string text:
                _writer.WriteStringValue(text);
                break;
            case bool flag:
                _writer.WriteBooleanValue(flag);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                _writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong number:
                _writer.WriteNumberValue(number);
                break;
            case float number when float.IsFinite(number):
                _writer.WriteNumberValue(number);
                break;
            case double number when double.IsFinite(number):
                _writer.WriteNumberValue(number);
                break;
            case decimal number:
                _writer.WriteNumberValue(number);
                break;
            case IFormattable formattable:
                _writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                _writer.WriteStringValue(value.ToString());
                break;
        }
    }

    private void Append(byte[] line)
    {
        if (_failed)
            return;
        try
        {
            if (_file is null)
                Open();
            if (_fileBytes > 0 && _fileBytes + line.Length > MaxFileBytes)
                Rotate();
            _file!.Write(line);
            _file.Flush();
            _fileBytes += line.Length;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _file?.Dispose();
            _file = null;
            Warn($"The analytics event file {FilePath} could NOT be written ({exception.Message}); events of this run are not kept.");
        }
    }

    /// <summary>Opens the file for appending, first setting aside one that an append would damage further.</summary>
    private void Open()
    {
        System.IO.Directory.CreateDirectory(Directory);
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length < MaxFileBytes)
            CheckExistingFile();
        OpenForAppend();
        if (_fileBytes >= MaxFileBytes)
            Rotate();
    }

    private void CheckExistingFile()
    {
        try
        {
            var contents = JsonLines.Read(RegularFiles.ReadBytes(FilePath, MaxFileBytes), FilePath);
            if (contents.TornLastLine)
            {
                Warn($"The analytics event file {FilePath} ends in a torn line (the game stopped while writing it); that line is skipped, and the file is kept as {RotatedPath(1)}.");
                RotatedFiles.Rotate(Directory, FileName, Math.Max(1, KeptFiles));
            }
            else if (!contents.EndsWithNewline)
            {
                File.AppendAllText(FilePath, "\n");
            }
        }
        catch (FormatException damaged)
        {
            var aside = DurableFiles.AsideName(FilePath, "corrupt", _dates);
            File.Move(FilePath, aside);
            Warn($"The analytics event file is damaged ({damaged.Message}); it is kept as {aside} and a new one is started.");
        }
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        RotatedFiles.Rotate(Directory, FileName, KeptFiles);
        OpenForAppend();
    }

    private void OpenForAppend()
    {
        _file = RegularFiles.OpenAppend(FilePath, bufferSize: 1);
        _fileBytes = _file.Length;
    }

    private void Warn(string message) => _mainThread.Post(() => _log.Warning(message));
}
