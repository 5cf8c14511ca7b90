using ConvoyRush.Engine.Platform.Headless;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// Preferences kept in one file, "preferences.txt" in the given folder (<see cref="PreferencesFileFormat"/>).
/// Changes are written half a second after the first unsaved one (driven by <see cref="Tick"/> from the
/// frame loop) and at once on <see cref="Save"/>. A save writes a temporary file, flushes it to the disk,
/// moves the current file to "preferences.txt.bak", renames the temporary file into place and flushes
/// the folder; whenever it stops, the folder holds the old or the new content.
/// On opening, a file that is damaged or larger than <see cref="MaxFileBytes"/> is moved aside with a
/// time-stamped ".corrupt-" name and the backup is used, else the store starts empty. A file that exists
/// but cannot be read (no permission, a failing disk) is not damaged: it is left where it is, the backup
/// is used in memory, and nothing is saved until it reads again. A folder in place of the file stops
/// saving for the run. Every failure is logged once; nothing here throws into the frame loop.
/// </summary>
public sealed class FilePreferences : MemoryPreferences, ITickable
{
    public const string FileName = "preferences.txt";

    /// <summary>A file larger than this is treated as damaged, and a save that would pass it is refused.</summary>
    public const long DefaultMaxFileBytes = 4 << 20;

    /// <summary>How long a change waits for others to join it before it is written.</summary>
    public const double SaveDelaySeconds = 0.5;

    /// <summary>How long to wait after a failed or held write before trying again.</summary>
    public const double RetrySeconds = 5;

    private readonly ILogSink _log;
    private readonly TimeProvider _dates;
    private readonly Func<string, long, byte[]> _readFile;
    private long _savedChangeCount;
    private double _waitedSeconds;
    private bool _fileMissing;
    private bool _lastSaveFailed;
    private bool _savingStopped;
    private bool _storedCopyKept;
    // A preferences file that exists but could not be read: saves wait until it reads, so it is never replaced unseen.
    private string? _unreadable;

    /// <summary>Opens the store in <paramref name="directory"/>; <paramref name="readFile"/> reads a file of at most the given size (tests inject read faults there), by default from the disk.</summary>
    public FilePreferences(string directory, ILogSink log, TimeProvider? dates = null,
        long maxFileBytes = DefaultMaxFileBytes, Func<string, long, byte[]>? readFile = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileBytes);
        Directory = Path.GetFullPath(directory);
        _log = log;
        _dates = dates ?? TimeProvider.System;
        MaxFileBytes = maxFileBytes;
        _readFile = readFile ?? RegularFiles.ReadBytes;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The game still runs on the values in memory; each save attempt will say why it failed.
            _log.Error($"Could NOT create the preferences folder {Directory}: {exception.Message}");
        }
        Open();
    }

    public string Directory { get; }
    public string FilePath => Path.Combine(Directory, FileName);
    public string BackupPath => FilePath + ".bak";
    public long MaxFileBytes { get; }
    private string TemporaryPath => FilePath + ".tmp";

    /// <summary>True when there are changes not yet on disk.</summary>
    public bool HasUnsavedChanges => ChangeCount != _savedChangeCount || _fileMissing;

    public void Tick(double realSeconds)
    {
        if (_savingStopped || !HasUnsavedChanges)
        {
            _waitedSeconds = 0;
            return;
        }
        _waitedSeconds += realSeconds;
        if (_waitedSeconds >= SaveDelaySeconds)
            Save();
    }

    public override void Save()
    {
        if (_savingStopped || !HasUnsavedChanges)
            return;
        if (_unreadable is { } held && !ReadsAgain(held))
        {
            _waitedSeconds = SaveDelaySeconds - RetrySeconds;
            return;
        }
        var changeCount = ChangeCount;
        try
        {
            Write();
            _savedChangeCount = changeCount;
            _fileMissing = false;
            _waitedSeconds = 0;
            if (_lastSaveFailed)
                _log.Info($"Preferences saved to {FilePath} again.");
            _lastSaveFailed = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Retry later; the values stay in memory and nothing on disk was replaced by a partial file.
            TryDelete(TemporaryPath, quietly: true);
            _waitedSeconds = SaveDelaySeconds - RetrySeconds;
            if (!_lastSaveFailed)
                _log.Error($"Could NOT save preferences to {FilePath}: {exception.Message}");
            _lastSaveFailed = true;
        }
    }

    /// <summary>Copies the file as it is to a ".corrupt-" name, once per run, before a value in it that could not be used is replaced.</summary>
    public override void KeepStoredCopy(string problem)
    {
        if (_storedCopyKept || !File.Exists(FilePath))
            return;
        _storedCopyKept = true;
        var copy = AsideName(FilePath, "corrupt");
        try
        {
            File.Copy(FilePath, copy);
            _log.Info($"Preferences file {FilePath} is kept as {copy} before a value in it is replaced ({problem}).");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could NOT keep a copy of the preferences file {FilePath} as {copy}: {exception.Message}");
        }
    }

    private void Write()
    {
        var bytes = PreferencesFileFormat.Write(Snapshot());
        if (bytes.Length > MaxFileBytes)
            throw new IOException($"the preferences take {bytes.Length} bytes, more than the limit of {MaxFileBytes}");
        DurableFiles.WriteFlushed(TemporaryPath, bytes);
        if (File.Exists(FilePath))
            File.Move(FilePath, BackupPath, overwrite: true);
        File.Move(TemporaryPath, FilePath, overwrite: true);
        DurableFiles.FlushDirectory(Directory);
    }

    private void Open()
    {
        // A temporary file is a save that did not finish; the file or the backup holds what was saved.
        TryDelete(TemporaryPath, quietly: false);
        var main = TryRead(FilePath, out var entries, out var problem);
        switch (main)
        {
            case ReadResult.Read:
                Load(entries);
                return;
            case ReadResult.Folder:
                _savingStopped = true;
                _log.Error($"Preferences path {FilePath} is a FOLDER, not a file; {LoadBackupOnly()}, and preferences will NOT be saved this run.");
                return;
            case ReadResult.Unreadable:
                _unreadable = FilePath;
                _log.Error($"Preferences file {FilePath} can NOT be read ({problem}); it is left as it is, {LoadBackupOnly()}, and nothing is saved until the file can be read.");
                return;
            case ReadResult.Damaged:
                MoveAside(FilePath, problem!);
                break;
        }
        var backup = TryRead(BackupPath, out entries, out var backupProblem);
        if (backup == ReadResult.Read)
        {
            Load(entries);
            _fileMissing = true;
            _log.Warning($"Preferences restored from the backup {BackupPath}.");
            Save();
            return;
        }
        if (backup == ReadResult.Damaged)
            MoveAside(BackupPath, backupProblem!);
        else if (backup == ReadResult.Unreadable)
        {
            _unreadable = BackupPath;
            _log.Error($"Preferences backup {BackupPath} can NOT be read ({backupProblem}); it is left as it is, and nothing is saved until it can be read.");
        }
        if (main == ReadResult.Damaged || backup != ReadResult.Missing)
            _log.Error("No usable preferences file or backup; starting with EMPTY preferences.");
    }

    /// <summary>
    /// Starts on the backup, in memory only, while the file itself cannot be used; the backup stays as
    /// it is. Returns what happened, for the one message that reports it.
    /// </summary>
    private string LoadBackupOnly()
    {
        var result = TryRead(BackupPath, out var entries, out var problem);
        if (result == ReadResult.Read)
        {
            Load(entries);
            return "the backup is used";
        }
        return result == ReadResult.Missing
            ? "there is no backup, so the game starts with EMPTY preferences"
            : $"the backup cannot be used either ({problem ?? "it is a folder"}), so the game starts with EMPTY preferences";
    }

    /// <summary>
    /// Whether the file that could not be read at start reads now. If it does, its content is kept
    /// under a ".kept-" name first, since the values in memory came from elsewhere and will replace it.
    /// </summary>
    private bool ReadsAgain(string path)
    {
        var result = TryRead(path, out _, out var problem);
        if (result is ReadResult.Unreadable)
            return false;
        _unreadable = null;
        if (result is ReadResult.Damaged)
            MoveAside(path, problem!);
        else if (result is ReadResult.Read)
        {
            var kept = AsideName(path, "kept");
            try
            {
                File.Copy(path, kept);
                _log.Info($"Preferences file {path} can be read again; what it holds is kept as {kept}, and saving resumes.");
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                _unreadable = path;
                _log.Error($"Could NOT keep a copy of {path} as {kept}, so it is not replaced yet: {exception.Message}");
                return false;
            }
        }
        return true;
    }

    private ReadResult TryRead(string path, out Dictionary<string, PreferenceValue> entries, out string? problem)
    {
        entries = [];
        problem = null;
        if (System.IO.Directory.Exists(path))
            return ReadResult.Folder;
        try
        {
            if (!File.Exists(path))
                return ReadResult.Missing;
            entries = PreferencesFileFormat.Read(_readFile(path, MaxFileBytes));
            return ReadResult.Read;
        }
        catch (Exception exception) when (exception is FormatException or FileTooLargeException)
        {
            problem = exception.Message;
            return ReadResult.Damaged;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = exception.Message;
            return ReadResult.Unreadable;
        }
    }

    private void MoveAside(string path, string problem)
    {
        var aside = AsideName(path, "corrupt");
        try
        {
            File.Move(path, aside);
            _log.Error($"Preferences file {path} is CORRUPT ({problem}); moved it to {aside}.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences file {path} is CORRUPT ({problem}) and could not be moved aside: {exception.Message}");
        }
    }

    private string AsideName(string path, string kind) => DurableFiles.AsideName(path, kind, _dates);

    private void TryDelete(string path, bool quietly)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            if (!quietly)
                _log.Warning($"Could not remove the unfinished preferences file {path}: {exception.Message}");
        }
    }

    private enum ReadResult
    {
        Read,
        Missing,
        Damaged,
        Unreadable,
        Folder,
    }
}
