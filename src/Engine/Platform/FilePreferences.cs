using System.Globalization;

namespace ConvoyRush.Engine.Platform;

/// <summary>
/// Preferences kept in one file, "preferences.txt" in the given folder (<see cref="PreferencesFileFormat"/>).
/// Changes are written half a second after the first unsaved one (driven by <see cref="Tick"/> from the
/// frame loop) and at once on <see cref="Save"/>. A save writes a temporary file, flushes it to the disk,
/// moves the current file to "preferences.txt.bak", renames the temporary file into place and flushes
/// the folder; whenever it stops, the folder holds the old or the new content. On opening, a file that
/// does not read back is moved aside with a time-stamped name and the backup is used, else the store
/// starts empty. Every failure is logged; nothing here throws into the frame loop.
/// </summary>
public sealed class FilePreferences : MemoryPreferences, ITickable
{
    public const string FileName = "preferences.txt";

    /// <summary>How long a change waits for others to join it before it is written.</summary>
    public const double SaveDelaySeconds = 0.5;

    /// <summary>How long to wait after a failed write before trying again.</summary>
    public const double RetrySeconds = 5;

    private readonly ILogSink _log;
    private readonly TimeProvider _dates;
    private long _savedChangeCount;
    private double _waitedSeconds;
    private bool _fileMissing;
    private bool _lastSaveFailed;

    public FilePreferences(string directory, ILogSink log, TimeProvider? dates = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        Directory = Path.GetFullPath(directory);
        _log = log;
        _dates = dates ?? TimeProvider.System;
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
    private string TemporaryPath => FilePath + ".tmp";

    /// <summary>True when there are changes not yet on disk.</summary>
    public bool HasUnsavedChanges => ChangeCount != _savedChangeCount || _fileMissing;

    public void Tick(double realSeconds)
    {
        if (!HasUnsavedChanges)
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
        if (!HasUnsavedChanges)
            return;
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
            _waitedSeconds = SaveDelaySeconds - RetrySeconds;
            if (!_lastSaveFailed)
                _log.Error($"Could NOT save preferences to {FilePath}: {exception.Message}");
            _lastSaveFailed = true;
        }
    }

    private void Write()
    {
        var bytes = PreferencesFileFormat.Write(Snapshot());
        DurableFiles.WriteFlushed(TemporaryPath, bytes);
        if (File.Exists(FilePath))
            File.Move(FilePath, BackupPath, overwrite: true);
        File.Move(TemporaryPath, FilePath, overwrite: true);
        DurableFiles.FlushDirectory(Directory);
    }

    private void Open()
    {
        // A temporary file is a save that did not finish; the file or the backup holds what was saved.
        TryDelete(TemporaryPath);
        if (TryRead(FilePath, out var entries, out var problem))
        {
            Load(entries);
            return;
        }
        var mainExisted = problem is not null;
        if (mainExisted)
            MoveAside(FilePath, problem!);
        if (TryRead(BackupPath, out entries, out var backupProblem))
        {
            Load(entries);
            _fileMissing = true;
            _log.Warning($"Preferences restored from the backup {BackupPath}.");
            Save();
            return;
        }
        if (backupProblem is not null)
            MoveAside(BackupPath, backupProblem);
        if (mainExisted || backupProblem is not null)
            _log.Error("No usable preferences file or backup; starting with EMPTY preferences.");
    }

    /// <summary>False with a null problem when the file does not exist; false with the problem when it does not read.</summary>
    private bool TryRead(string path, out Dictionary<string, PreferenceValue> entries, out string? problem)
    {
        entries = [];
        problem = null;
        try
        {
            if (!File.Exists(path))
                return false;
            entries = PreferencesFileFormat.Read(File.ReadAllBytes(path));
            return true;
        }
        catch (FormatException exception)
        {
            problem = exception.Message;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read: " + exception.Message;
        }
        return false;
    }

    private void MoveAside(string path, string problem)
    {
        var stamp = _dates.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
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

    private void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not remove the unfinished preferences file {path}: {exception.Message}");
        }
    }
}
