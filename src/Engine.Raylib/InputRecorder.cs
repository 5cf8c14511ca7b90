using System.Globalization;
using System.Numerics;
using System.Text;
using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Platform;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Writes the run's input as it happens, as an <see cref="InputScript"/> behind a
/// <see cref="RecordingHeader"/>: every pointer and key event and each frame's game time (a line
/// only when it changes). A frame's lines are handed over before the frame runs; a writer on a pool
/// thread puts what was handed over in the file, flushed, every <see cref="WriteInterval"/>, whole
/// lines at a time, so the main thread never waits for the disk and a run that crashes or is killed
/// leaves a recording that replays up to its last whole line (at most that interval short of the
/// end); <see cref="Dispose"/> writes the rest. The whole recording is
/// also kept in memory for <see cref="SaveReplay"/>, up to <see cref="InputScript.MaxFileBytes"/>
/// (the most a replay reads, some hours of play); past that nothing more is recorded, and the log says so.
/// </summary>
public sealed class InputRecorder : IRunRecording, IDisposable
{
    private static readonly byte[][] KeyNames = [.. Enum.GetNames<Key>().Select(Encoding.ASCII.GetBytes)];

    private readonly RecordingHeader _header;
    private readonly string? _replayFolder;
    private readonly ILogSink _log;
    private readonly TimeProvider _dates;
    private readonly byte[] _line = new byte[128];
    // The file and the bytes waiting for it, shared with the writer: the main thread fills _toFile
    // under _bufferGate; the writer swaps it with _writing and writes that under _fileGate.
    private readonly object _bufferGate = new();
    private readonly object _fileGate = new();
    private readonly Timer? _writer;
    private FileStream? _file;
    private volatile bool _fileFailed;
    private byte[] _toFile = new byte[64 * 1024];
    private int _toFileLength;
    private byte[] _writing = new byte[64 * 1024];
    private byte[] _kept = new byte[64 * 1024];
    private int _keptLength;
    private byte[] _pending = new byte[4 * 1024];
    private int _pendingLength;
    private double _lastTime = double.NaN;
    private bool _started;
    private bool _full;

    /// <param name="header">What the replay needs to know; its size is replaced by the window's in <see cref="Start"/>.</param>
    /// <param name="path">The file to write as the run goes, or null to keep the recording in memory only.</param>
    /// <param name="replayFolder">Where <see cref="SaveReplay"/> writes; null when the data folder cannot be used.</param>
    /// <param name="log">Where a failure to write is told.</param>
    /// <param name="dates">The date in the names of saved replays.</param>
    public InputRecorder(RecordingHeader header, string? path, string? replayFolder, ILogSink log, TimeProvider? dates = null)
    {
        _header = header;
        _replayFolder = replayFolder;
        _log = log;
        _dates = dates ?? TimeProvider.System;
        if (path is not null)
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            // Unbuffered: every write is whole lines, so what is on disk ends on a whole line.
            _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            FilePath = path;
            _writer = new Timer(_ => WriteOut(wait: false), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>How often the lines handed over reach the file.</summary>
    public static readonly TimeSpan WriteInterval = TimeSpan.FromMilliseconds(50);

    /// <summary>The file written as the run goes, or null.</summary>
    public string? FilePath { get; }

    /// <summary>The recording so far, header included, as it would be saved.</summary>
    public ReadOnlySpan<byte> Kept => _kept.AsSpan(0, _keptLength);

    /// <summary>Writes the header, with the window's size in screen units; called once the window is open.</summary>
    public void Start(int width, int height)
    {
        if (_started)
            throw new InvalidOperationException("The recording has already started.");
        _started = true;
        var header = Encoding.UTF8.GetBytes((_header with { Width = width, Height = height }).Write());
        if (header.Length > InputScript.MaxFileBytes)
        {
            _full = true;
            _log.Error("The recording's header is longer than a replay can read; this run is NOT recorded.");
            return;
        }
        AddPending(header);
        Flush();
        WriteOut(wait: true);
        _writer?.Change(WriteInterval, WriteInterval);
    }

    /// <summary>The game time of <paramref name="frame"/>; written only when it differs from the frame before's.</summary>
    public void Time(int frame, double seconds)
    {
        if (seconds.Equals(_lastTime))
            return;
        _lastTime = seconds;
        var length = Begin(frame, "time"u8);
        length += Format(seconds, _line.AsSpan(length));
        End(length);
    }

    /// <summary>A pointer event at a game-area position (lower-left origin) of a game area drawn at <paramref name="scale"/>.</summary>
    public void Pointer(int frame, ScriptAction action, Vector2 game, float scale)
    {
        var name = action switch
        {
            ScriptAction.Down => "down"u8,
            ScriptAction.Move => "move"u8,
            ScriptAction.Up => "up"u8,
            _ => throw new ArgumentOutOfRangeException(nameof(action), action, "Not a pointer action."),
        };
        var (x, y) = ToReference(game, scale);
        var length = Begin(frame, name);
        length += Format(x, _line.AsSpan(length));
        _line[length++] = (byte)' ';
        length += Format(y, _line.AsSpan(length));
        End(length);
    }

    /// <summary>A key going down or up.</summary>
    public void Key(int frame, ScriptAction action, Key key)
    {
        var name = action switch
        {
            ScriptAction.KeyDown => "keydown"u8,
            ScriptAction.KeyUp => "keyup"u8,
            _ => throw new ArgumentOutOfRangeException(nameof(action), action, "Not a key action."),
        };
        var length = Begin(frame, name);
        KeyNames[(int)key].CopyTo(_line.AsSpan(length));
        End(length + KeyNames[(int)key].Length);
    }

    /// <summary>Hands the lines of this frame to the file's writer and to the copy in memory.</summary>
    public void Flush()
    {
        if (_pendingLength == 0)
            return;
        var lines = _pending.AsSpan(0, _pendingLength);
        _pendingLength = 0;
        if (_full || _keptLength + lines.Length > InputScript.MaxFileBytes)
        {
            if (!_full)
                _log.Warning($"The recording reached the {InputScript.MaxFileBytes} bytes a replay can read; the rest of this run is NOT recorded.");
            _full = true;
            return;
        }
        Append(lines);
        if (FilePath is null || _fileFailed)
            return;
        lock (_bufferGate)
        {
            if (_toFileLength + lines.Length > _toFile.Length)
                Array.Resize(ref _toFile, Math.Max(_toFile.Length * 2, _toFileLength + lines.Length));
            lines.CopyTo(_toFile.AsSpan(_toFileLength));
            _toFileLength += lines.Length;
        }
    }

    /// <summary>Writes what has been handed over to the file; the writer skips a turn while the last one is still at it.</summary>
    private void WriteOut(bool wait)
    {
        if (wait)
            Monitor.Enter(_fileGate);
        else if (!Monitor.TryEnter(_fileGate))
            return;
        try
        {
            int length;
            lock (_bufferGate)
            {
                (_toFile, _writing) = (_writing, _toFile);
                length = _toFileLength;
                _toFileLength = 0;
            }
            if (length == 0 || _file is null)
                return;
            _file.Write(_writing, 0, length);
            _file.Flush();
        }
        catch (IOException exception)
        {
            _fileFailed = true;
            _log.Error($"The recording {FilePath} could NOT be written ({exception.Message}); the rest of this run is kept in memory only.");
            _file?.Dispose();
            _file = null;
        }
        finally
        {
            Monitor.Exit(_fileGate);
        }
    }

    /// <summary>Writes the recording so far to a new file in the replay folder and logs its path.</summary>
    public string? SaveReplay()
    {
        if (_replayFolder is null)
        {
            _log.Error("The replay could NOT be saved: the data folder cannot be used.");
            return null;
        }
        var stamp = _dates.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(_replayFolder);
            var path = Path.Combine(_replayFolder, $"replay-{stamp}.txt");
            for (var n = 2; File.Exists(path); n++)
                path = Path.Combine(_replayFolder, $"replay-{stamp}-{n}.txt");
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                file.Write(Kept);
            _log.Info($"Replay saved to {path}{(_full ? " (the run was longer than a replay can hold; it ends early)" : "")}.");
            return path;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The replay could NOT be saved in {_replayFolder}: {exception.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        Flush();
        _writer?.Dispose();
        WriteOut(wait: true);
        lock (_fileGate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>
    /// A game-area position as a reference coordinate, inside the 1080×1920 reference (a real pointer
    /// can leave it), in double precision, so that <see cref="ScriptStep.ScaledBy"/> at the same scale
    /// gives the game position back bit for bit.
    /// </summary>
    public static (double X, double Y) ToReference(Vector2 game, float scale) =>
        (Math.Clamp((double)game.X / scale, 0, InputScript.ReferenceWidth), Math.Clamp((double)game.Y / scale, 0, InputScript.ReferenceHeight));

    private int Begin(int frame, ReadOnlySpan<byte> action)
    {
        frame.TryFormat(_line, out var length, default, CultureInfo.InvariantCulture);
        _line[length++] = (byte)' ';
        action.CopyTo(_line.AsSpan(length));
        length += action.Length;
        _line[length++] = (byte)' ';
        return length;
    }

    private void End(int length)
    {
        _line[length++] = (byte)'\n';
        AddPending(_line.AsSpan(0, length));
    }

    private void AddPending(ReadOnlySpan<byte> bytes)
    {
        if (_pendingLength + bytes.Length > _pending.Length)
            Array.Resize(ref _pending, Math.Max(_pending.Length * 2, _pendingLength + bytes.Length));
        bytes.CopyTo(_pending.AsSpan(_pendingLength));
        _pendingLength += bytes.Length;
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        if (_keptLength + bytes.Length > _kept.Length)
            Array.Resize(ref _kept, Math.Max(_kept.Length * 2, _keptLength + bytes.Length));
        bytes.CopyTo(_kept.AsSpan(_keptLength));
        _keptLength += bytes.Length;
    }

    private static int Format(double value, Span<byte> into)
    {
        value.TryFormat(into, out var written, default, CultureInfo.InvariantCulture);
        return written;
    }
}
