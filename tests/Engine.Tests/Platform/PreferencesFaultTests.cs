/*
 * Runs FilePreferences against real files that are unreadable, replaced by a folder, too large or
 * reported as wrong by a caller, and checks which files remain and what is logged. The tests start
 * from TwoSaves, which leaves a file and an older backup with different levels, so the level a new
 * store reports shows which one it loaded. Faults are injected through a read delegate and a size
 * limit, ticks are passed by hand, and a fixed clock makes the names of set-aside copies
 * predictable.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using Microsoft.Extensions.Time.Testing;

namespace ConvoyRush.Engine.Tests.Services;

/// <summary>Preferences files that exist but cannot be used as they are: never replaced unseen, never retried in a loop.</summary>
public class PreferencesFaultTests
{
    /// <summary>A folder where the level went from 1 (the backup) to 2 (the file).</summary>
    private static (byte[] File, byte[] Backup) TwoSaves(TempFolder folder)
    {
        // The second save is what creates the distinction: it turns the level 1 file into the
        // backup and writes level 2 as the file.
        var store = new FilePreferences(folder.Path, new MemoryLogSink());
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.Save();
        return (File.ReadAllBytes(store.FilePath), File.ReadAllBytes(store.BackupPath));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_alone_and_nothing_is_saved_until_it_reads_again()
    {
        using var folder = new TempFolder();
        var (file, backup) = TwoSaves(folder);
        var denied = true;
        // Captures denied, so the test can lift the fault while the store is alive. The backup's
        // path ends in ".bak", so it does not match and still reads.
        byte[] Read(string path, long max) => denied && path.EndsWith(FilePreferences.FileName, StringComparison.Ordinal)
            ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : File.ReadAllBytes(path);
        var log = new MemoryLogSink();

        var store = new FilePreferences(folder.Path, log, FixedDates(), readFile: Read);

        // The file holds 2, so 1 can come only from the backup.
        Assert.Equal(1, store.GetInt("level"));
        Assert.Single(log.Lines, l => l.Channel == LogChannel.Error && l.Message.Contains("can NOT be read", StringComparison.Ordinal));
        store.SetInt("level", 5);
        store.Save();
        // With level 5 unsaved, 200 ticks add up to 20. The checks below show that neither these
        // nor the explicit Save wrote a file or logged a second line.
        for (var i = 0; i < 200; i++)
            store.Tick(0.1);
        Assert.Equal(file, File.ReadAllBytes(store.FilePath));
        Assert.Equal(backup, File.ReadAllBytes(store.BackupPath));
        Assert.Equal([FilePreferences.FileName, FilePreferences.FileName + ".bak"], Names(folder));
        Assert.Single(log.Lines);

        // Once it reads, what it held is kept aside before the values in memory replace it.
        denied = false;
        // Save is not called again: the pending change from the refused save must reach the disk
        // through the ticks alone.
        for (var i = 0; i < 60; i++)
            store.Tick(0.1);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(file, File.ReadAllBytes(folder.File("preferences.txt.kept-20261223-031500")));
        // A second store reads from disk, so 5 proves the write and not just the value in memory.
        Assert.Equal(5, new FilePreferences(folder.Path, new MemoryLogSink()).GetInt("level"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_reported_once_and_no_save_is_tried()
    {
        using var folder = new TempFolder();
        var (_, backup) = TwoSaves(folder);
        // The file has to go first, since a directory cannot be created under the name of an
        // existing file.
        File.Delete(folder.File(FilePreferences.FileName));
        Directory.CreateDirectory(folder.File(FilePreferences.FileName));
        var log = new MemoryLogSink();

        var store = new FilePreferences(folder.Path, log);
        store.SetInt("level", 7);
        store.Save();
        for (var i = 0; i < 200; i++)
            store.Tick(0.1);

        Assert.Equal(7, store.GetInt("level"));
        Assert.Single(log.Lines, l => l.Channel == LogChannel.Error && l.Message.Contains("is a FOLDER", StringComparison.Ordinal));
        Assert.Single(log.Lines);
        Assert.Equal(backup, File.ReadAllBytes(store.BackupPath));
        Assert.Equal([FilePreferences.FileName, FilePreferences.FileName + ".bak"], Names(folder));

        // Without a backup it is still one message, which says the store starts empty.
        File.Delete(store.BackupPath);
        // Both stores write to this log, so it is cleared to let the single-line check count the
        // second store alone.
        log.Clear();
        Assert.Empty(new FilePreferences(folder.Path, log).Snapshot());
        Assert.Contains("EMPTY", Assert.Single(log.Lines).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_damaged_and_a_save_over_it_is_refused()
    {
        using var folder = new TempFolder();
        TwoSaves(folder);
        // Built without maxFileBytes, so it can write the 2000 characters that the store limited
        // to 1000 bytes must refuse.
        var big = new FilePreferences(folder.Path, new MemoryLogSink());
        big.SetString("huge", new string('x', 2000));
        big.Save();
        var oversized = File.ReadAllBytes(big.FilePath);
        var log = new MemoryLogSink();

        var store = new FilePreferences(folder.Path, log, FixedDates(), maxFileBytes: 1000);

        Assert.False(store.HasKey("huge"));
        // The save by big made the level 2 file the backup, so falling back gives 2, not the 1
        // that was there before.
        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal(oversized, File.ReadAllBytes(folder.File("preferences.txt.corrupt-20261223-031500")));
        Assert.True(log.Contains("more than the limit of 1000", LogChannel.Error));

        // Taken after loading, when the oversized content has been set aside, as the baseline that
        // the refused save must not touch.
        var kept = File.ReadAllBytes(store.FilePath);
        store.SetString("huge", new string('y', 2000));
        store.Save();
        Assert.Equal(kept, File.ReadAllBytes(store.FilePath));
        Assert.True(log.Contains("Could NOT save preferences", LogChannel.Error));
        Assert.False(File.Exists(folder.File(FilePreferences.FileName + ".tmp")));
    }

    [Fact]
    public void Keeping_the_stored_copy_copies_the_file_once_a_run()
    {
        using var folder = new TempFolder();
        var (file, _) = TwoSaves(folder);
        var store = new FilePreferences(folder.Path, new MemoryLogSink(), FixedDates());

        // Copies the file before level 3 is saved. If the later call copied again, it would either
        // overwrite this copy with different bytes or add a second name, and one of the two
        // assertions would fail.
        store.KeepStoredCopy("Coins is NOT an Int32");
        store.SetInt("level", 3);
        store.Save();
        store.KeepStoredCopy("Name is NOT a String");

        Assert.Equal(file, File.ReadAllBytes(folder.File("preferences.txt.corrupt-20261223-031500")));
        Assert.Single(Names(folder), n => n.Contains("corrupt", StringComparison.Ordinal));
    }

    /// <summary>
    /// Includes folders, so one standing in place of the file is listed too. Enumeration order is
    /// not guaranteed, hence the ordinal sort, which puts the plain name before its ".bak".
    /// </summary>
    private static string[] Names(TempFolder folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    private static FakeTimeProvider FixedDates() => new(new DateTimeOffset(2026, 12, 23, 3, 15, 0, TimeSpan.Zero));
}
