using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// The design events not yet delivered, kept on disk as one JSON object per line,
/// {"key":…,"id":…,"time":…}, so that they outlive the run. Everything here runs in order on a pool
/// thread: loading once at the start, appending each event (flushed) in the frame after it came, and
/// replacing the whole file when delivered events leave it. A torn last line (a crash while it was written) is
/// skipped with one warning; a file damaged otherwise, or too large to be one, is moved aside as ".corrupt-&lt;time&gt;".
/// What was loaded and any warning reach the main thread through its queue.
/// </summary>
internal sealed class DesignEventQueueFile : IDisposable
{
    public const string FileName = "analytics-queue.jsonl";

    /// <summary>Far more than a full queue takes; a larger file was not written by the queue and is moved aside unread.</summary>
    public const long MaxFileBytes = 32 << 20;

    private static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ILogSink _log;
    private readonly TimeProvider _dates;
    private readonly MainThreadQueue _mainThread;
    private readonly Action<List<QueuedDesignEvent>> _loaded;
    private readonly SerialWorker<Work> _worker;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _writer;
    private FileStream? _file;
    private bool _failed;

    /// <summary>Starts loading the file in <paramref name="directory"/>; <paramref name="loaded"/> runs on the main thread with its events, oldest first.</summary>
    public DesignEventQueueFile(string directory, ILogSink log, TimeProvider dates, MainThreadQueue mainThread, Action<List<QueuedDesignEvent>> loaded)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(directory), FileName);
        _log = log;
        _dates = dates;
        _mainThread = mainThread;
        _loaded = loaded;
        _writer = new Utf8JsonWriter(_line, LineOptions);
        _worker = new SerialWorker<Work>(Process);
        _worker.Post(new Work(WorkKind.Load, default, null));
        _worker.RunPending();
    }

    public string Path { get; }

    public void Append(QueuedDesignEvent queued) => _worker.Post(new Work(WorkKind.Append, queued, null));

    /// <summary>Makes the file hold exactly <paramref name="all"/> (a copy the caller no longer changes).</summary>
    public void Replace(QueuedDesignEvent[] all) => _worker.Post(new Work(WorkKind.Replace, default, all));

    /// <summary>Has what was queued since the last frame written; called once a frame.</summary>
    public void RunPending() => _worker.RunPending();

    public void Dispose()
    {
        _worker.Dispose();
        _file?.Dispose();
        _file = null;
        _writer.Dispose();
    }

    private void Process(Work work)
    {
        if (work.Kind == WorkKind.Load)
        {
            Load();
            return;
        }
        if (_failed)
            return;
        try
        {
            if (work.Kind == WorkKind.Append)
            {
                _file ??= RegularFiles.OpenAppend(Path, bufferSize: 1);
                _file.Write(Line(work.Event));
                _file.Flush();
            }
            else
            {
                _file?.Dispose();
                _file = null;
                var all = new ArrayBufferWriter<byte>();
                foreach (var queued in work.All!)
                    all.Write(Line(queued));
                DurableFiles.ReplaceAtomically(Path, all.WrittenSpan);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _file?.Dispose();
            _file = null;
            Warn($"The design-event queue {Path} could NOT be written ({exception.Message}); events not yet delivered are kept for this run only.");
        }
    }

    /// <summary>The queue's bytes; a file larger than any queue is damaged and is not read at all.</summary>
    private byte[] ReadCapped()
    {
        try
        {
            return RegularFiles.ReadBytes(Path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            throw new FormatException($"it is larger than {MaxFileBytes} bytes");
        }
    }

    private void Load()
    {
        var events = new List<QueuedDesignEvent>();
        try
        {
            System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            if (File.Exists(Path))
            {
                var contents = JsonLines.Read(ReadCapped(), Path);
                foreach (var line in contents.Objects)
                    events.Add(ToEvent(line));
                if (contents.TornLastLine || !contents.EndsWithNewline)
                {
                    if (contents.TornLastLine)
                        Warn($"The design-event queue {Path} ends in a torn line (the game stopped while writing it); that line is skipped.");
                    Process(new Work(WorkKind.Replace, default, [.. events]));
                }
            }
        }
        catch (FormatException damaged)
        {
            events.Clear();
            var aside = DurableFiles.AsideName(Path, "corrupt", _dates);
            try
            {
                File.Move(Path, aside);
                Warn($"The design-event queue is damaged ({damaged.Message}); it is kept as {aside} and a new one is started.");
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                Warn($"The design-event queue is damaged ({damaged.Message}) and could NOT be moved aside ({exception.Message}); it is left as it is and events are kept for this run only.");
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Warn($"The design-event queue {Path} could NOT be read ({exception.Message}); it is left as it is and events are kept for this run only.");
        }
        _mainThread.Post(() => _loaded(events));
    }

    private static QueuedDesignEvent ToEvent(Dictionary<string, object?> line) =>
        line.TryGetValue("key", out var key) && key is long keyValue
        && line.TryGetValue("id", out var id) && id is string { Length: > 0 } idValue
        && line.TryGetValue("time", out var time) && time is long timeValue
            ? new QueuedDesignEvent(keyValue, idValue, timeValue)
            : throw new FormatException("a line lacks its whole-number \"key\", its text \"id\" or its whole-number \"time\"");

    private ReadOnlySpan<byte> Line(QueuedDesignEvent queued)
    {
        _line.ResetWrittenCount();
        _writer.Reset(_line);
        _writer.WriteStartObject();
        _writer.WriteNumber("key", queued.Key);
        _writer.WriteString("id", queued.EventId);
        _writer.WriteNumber("time", queued.UnixMilliseconds);
        _writer.WriteEndObject();
        _writer.Flush();
        _line.Write("\n"u8);
        return _line.WrittenSpan;
    }

    private void Warn(string message) => _mainThread.Post(() => _log.Warning(message));

    private enum WorkKind
    {
        Load,
        Append,
        Replace,
    }

    private readonly record struct Work(WorkKind Kind, QueuedDesignEvent Event, QueuedDesignEvent[]? All);
}
