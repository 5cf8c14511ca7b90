using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using Microsoft.Extensions.Time.Testing;

namespace ConvoyRush.Engine.Tests.Services;

public class FilePreferencesTests
{
    /// <summary>
    /// Values that a decimal round trip can easily spoil: negative zero, subnormals, infinities and
    /// two NaNs with different payload bits.
    /// </summary>
    private static readonly float[] _floats =
    [
        0f, -0f, 1.2f, -3.4028235e38f, float.Epsilon, 1e-40f, float.PositiveInfinity, float.NegativeInfinity,
        BitConverter.Int32BitsToSingle(0x7FC12345), BitConverter.Int32BitsToSingle(unchecked((int)0xFF800001)),
    ];

    /// <summary>
    /// Covers separators, text that only looks like an escape, surrogate halves without a partner,
    /// control characters and outer spaces. A line-based text format has to escape these without
    /// confusing a real tab with a backslash followed by t.
    /// </summary>
    private static readonly string[] _strings =
    [
        "", "plain", "tab\tnew\nline\rreturn", "back\\slash \\t not an escape \\u0041", "é 中文 😀", "lone \uD800 and \uDC00",
        "\0\u0001\u007f", " spaced ", "{\"json\":[1,2]}",
    ];

    [Fact]
    public void Every_value_reads_back_exactly_across_restarts()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var first = new FilePreferences(folder.Path, log);
        first.SetInt("min", int.MinValue);
        first.SetInt("max", int.MaxValue);
        for (var i = 0; i < _floats.Length; i++)
            first.SetFloat("float" + i, _floats[i]);
        for (var i = 0; i < _strings.Length; i++)
            first.SetString("string" + i, _strings[i]);
        // Keys need the same escaping as values, since this one holds a tab, a line break and a
        // backslash.
        first.SetString("key with\ttab\nand \\ é", "odd key");
        first.Save();

        var second = new FilePreferences(folder.Path, log);
        Assert.Equal((int.MinValue, int.MaxValue), (second.GetInt("min"), second.GetInt("max")));
        // Compared as bits, because float equality treats 0 and -0 as equal and any NaN as equal
        // to any other, which would hide a lost sign or payload.
        for (var i = 0; i < _floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(_floats[i]), BitConverter.SingleToInt32Bits(second.GetFloat("float" + i)));
        for (var i = 0; i < _strings.Length; i++)
            Assert.Equal(_strings[i], second.GetString("string" + i));
        Assert.Equal("odd key", second.GetString("key with\ttab\nand \\ é"));
        Assert.Equal(PreferenceType.Float, second.TypeOf("float0"));

        // A second cycle: delete, change a type, add; then delete everything.
        second.DeleteKey("min");
        // The key held an integer until now; setting it as text must replace both the value and
        // the stored type.
        second.SetString("max", "now text");
        second.SetInt("new", 5);
        second.Save();
        var third = new FilePreferences(folder.Path, log);
        Assert.False(third.HasKey("min"));
        Assert.Equal((PreferenceType.String, "now text", 5), (third.TypeOf("max")!.Value, third.GetString("max"), third.GetInt("new")));
        third.DeleteAll();
        third.Save();
        // An emptied store must read back as empty rather than fall back to older values, and the
        // whole cycle must log nothing.
        Assert.Empty(new FilePreferences(folder.Path, log).Snapshot());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Changes_reach_the_disk_within_a_second_of_frames_and_at_once_on_quit()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var services = Services(new FilePreferences(folder.Path, log), log);
        using var host = new HeadlessHost(services);

        host.World.Preferences.SetInt("coins", 10);
        host.StepSeconds(0.2);
        // A fresh store reads only the disk, so a missing key here proves the change is still held
        // in memory after 0.2 seconds of frames. Another 0.8 seconds makes one full second, by
        // which time it must be written.
        Assert.False(new FilePreferences(folder.Path, log).HasKey("coins"));
        host.StepSeconds(0.8);
        Assert.Equal(10, new FilePreferences(folder.Path, log).GetInt("coins"));

        host.World.Preferences.SetInt("coins", 11);
        // No frame runs between the change and the notification, so only the quit handling can
        // have saved the value. The pause below is checked in the same way.
        host.World.NotifyQuit();
        Assert.Equal(11, new FilePreferences(folder.Path, log).GetInt("coins"));

        host.World.Preferences.SetInt("coins", 12);
        host.World.NotifyPause(true);
        Assert.Equal(12, new FilePreferences(folder.Path, log).GetInt("coins"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each name selects an arm of Damage; "not ours" has no arm of its own and reaches the default
    /// one.
    /// </summary>
    public static TheoryData<string> Damages => ["empty", "truncated", "zero-filled", "one byte changed", "not ours"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_used(string damage)
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var store = new FilePreferences(folder.Path, log);
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.SetString("name", "newer");
        store.Save();
        var good = File.ReadAllBytes(store.FilePath);
        var damaged = Damage(good, damage);
        File.WriteAllBytes(store.FilePath, damaged);

        var reopened = new FilePreferences(folder.Path, log, FixedDates());

        Assert.Equal(1, reopened.GetInt("level"));
        Assert.False(reopened.HasKey("name"));
        var aside = folder.File("preferences.txt.corrupt-20261223-031500");
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(log.Contains("is CORRUPT", LogChannel.Error));
        Assert.True(log.Contains(aside, LogChannel.Error));
        Assert.True(log.Contains("restored from the backup", LogChannel.Warning));
        // The restored values are a proper file again.
        log.Clear();
        Assert.Equal(1, new FilePreferences(folder.Path, log).GetInt("level"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void With_no_usable_backup_the_store_starts_empty_and_keeps_both_files_aside()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        File.WriteAllText(folder.File(FilePreferences.FileName), "garbage");
        File.WriteAllBytes(folder.File(FilePreferences.FileName + ".bak"), new byte[64]);

        var store = new FilePreferences(folder.Path, log, FixedDates());

        Assert.Empty(store.Snapshot());
        Assert.True(File.Exists(folder.File("preferences.txt.corrupt-20261223-031500")));
        Assert.True(File.Exists(folder.File("preferences.txt.bak.corrupt-20261223-031500")));
        Assert.True(log.Contains("EMPTY preferences", LogChannel.Error));

        // A second damaged file in the same second gets a name of its own.
        File.WriteAllText(folder.File(FilePreferences.FileName), "garbage again");
        _ = new FilePreferences(folder.Path, log, FixedDates());
        Assert.Equal("garbage again", File.ReadAllText(folder.File("preferences.txt.corrupt-20261223-031500-2")));
    }

    [Fact]
    public void A_missing_file_with_a_backup_is_restored_from_it()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var store = new FilePreferences(folder.Path, log);
        // Two saves again: "yes" ends up in the backup and "newer" in the main file, which is then
        // deleted.
        store.SetString("kept", "yes");
        store.Save();
        store.SetString("kept", "newer");
        store.Save();
        // What a crash between moving the old file to the backup and renaming the new one leaves.
        File.Delete(store.FilePath);
        File.WriteAllText(folder.File(FilePreferences.FileName + ".tmp"), "half written");

        var reopened = new FilePreferences(folder.Path, log);

        Assert.Equal("yes", reopened.GetString("kept"));
        Assert.True(File.Exists(reopened.FilePath));
        // The half-written temporary file is removed and never read as data. A missing main file
        // is also not reported as corrupt, as the crash left nothing damaged.
        Assert.False(File.Exists(folder.File(FilePreferences.FileName + ".tmp")));
        Assert.False(log.Contains("CORRUPT"));
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_retried_without_losing_values()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var store = new FilePreferences(folder.Path, log);
        // A folder where the temporary file belongs makes every write fail.
        var blocker = folder.File(FilePreferences.FileName + ".tmp");
        // A file cannot be created where a folder of the same name stands, so this blocks saving
        // until the folder is deleted.
        Directory.CreateDirectory(blocker);

        store.SetInt("coins", 3);
        store.Save();
        // Two seconds of ticks follow the failed save. Retries in that time must not repeat the
        // log line, and the store must keep its unsaved mark, or the value would never be tried
        // again.
        for (var i = 0; i < 20; i++)
            store.Tick(0.1);
        Assert.Single(log.Lines, l => l.Message.Contains("Could NOT save preferences", StringComparison.Ordinal));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(3, store.GetInt("coins"));

        Directory.Delete(blocker);
        // Save is not called again: ticking alone has to retry and clear the unsaved mark within
        // five seconds.
        for (var i = 0; i < 50; i++)
            store.Tick(0.1);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, new FilePreferences(folder.Path, new MemoryLogSink()).GetInt("coins"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_a_working_store_in_memory()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("file"), "");
        var log = new MemoryLogSink();

        // The parent of this path is a file, so the folder cannot be created. Making the folder
        // and saving each log an error, yet the constructor and Save return normally and the value
        // stays readable.
        var store = new FilePreferences(Path.Combine(folder.File("file"), "sub"), log);
        store.SetString("name", "kept in memory");
        store.Save();

        Assert.Equal("kept in memory", store.GetString("name"));
        Assert.True(log.Contains("Could NOT create the preferences folder", LogChannel.Error));
        Assert.True(log.Contains("Could NOT save preferences", LogChannel.Error));
    }

    /// <summary>
    /// Builds the damaged bytes from a valid file. The one-byte case flips the lowest bit of the
    /// middle byte and keeps the length: with 101 bytes, 50 are copied, byte 50 is changed and the
    /// last 50 are copied. Only a check of the content can notice that, not one of the size.
    /// </summary>
    private static byte[] Damage(byte[] good, string damage) => damage switch
    {
        "empty" => [],
        "truncated" => good[..(good.Length / 2)],
        "zero-filled" => new byte[good.Length],
        "one byte changed" => [.. good[..(good.Length / 2)], (byte)(good[good.Length / 2] ^ 1), .. good[(good.Length / 2 + 1)..]],
        _ => "level=2\nname=newer\n"u8.ToArray(),
    };

    /// <summary>
    /// Puts the given store and log into a full set of services, so that a host's frames and quit
    /// or pause notifications reach the store under test.
    /// </summary>
    internal static PlatformServices Services(IPreferences preferences, ILogSink log) => new()
    {
        Preferences = preferences,
        Log = log,
        Random = new SeededRandom(1),
        Application = new HeadlessApplicationServices(),
        Device = new FixedDeviceInfo(),
        Resources = new ConvoyRush.Engine.Resources.MemoryResourceStore(),
        Web = new HttpWebRequests(),
    };

    private static FakeTimeProvider FixedDates() => new(new DateTimeOffset(2026, 12, 23, 3, 15, 0, TimeSpan.Zero));
}
