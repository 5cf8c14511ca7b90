/*
 * Each case plays two launches over one preferences folder. The first writes an entry of an
 * unusable kind next to a good one and saves; the second opens the same folder with a file log,
 * loads the stats and performs the case's read. After quitting, the test checks the good entry,
 * the kept copy of the file and the single warning that names the key.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.Sessions;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Studio.Tests.Stats;

/// <summary>A stored value the stats cannot use is replaced only with a trace: a warning in the log file and the original file kept.</summary>
[Collection(StudioCollection.Name)]
public sealed class StoredValueTraceTests : StudioTest
{
    /// <summary>
    /// The test framework builds a new instance for every case, so cases do not share files.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stats-trace-");

    private string Data => Path.Combine(_folder.FullName, "data");

    private static Dictionary<string, BaseStat> Declared() => new()
    {
        ["Coins"] = new IntStat(0, int.MaxValue),
        ["Level"] = new IntStat(1, int.MaxValue),
        ["Trophies"] = new ListStat<int>("[1]"),
    };

    /// <summary>A stored value of the wrong kind, and what reads it after the stats have loaded.</summary>
    public static TheoryData<string, Action<IPreferences>, Action> Unusable => new()
    {
        { "Coins", p => p.SetString("Coins", "500"), () => { } },
        { "Trophies", p => p.SetString("Trophies", """{"_list":"broken"}"""), () => { } },
        { ZolGmSessionReporting.DurationKey, p => p.SetString(ZolGmSessionReporting.DurationKey, "12"), () => Assert.Equal(0, ZolGmSessionReporting.StoredDuration) },
        {
            ZolGmConfig.InitialLaunchTimeKey,
            p =>
            {
                p.SetInt(ZolGmConfig.IsFirstSessionKey, 0);
                p.SetInt(ZolGmConfig.InitialLaunchTimeKey, 20240305);
            },
            () => Assert.Equal(0, new ZolGmConfig(7, "key").UserAge)
        },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_stored_value_leaves_one_warning_in_the_log_file_and_the_original_file_whatever_the_debug_switch(string key, Action<IPreferences> store, Action read)
    {
        // The seeding run logs to memory, so nothing it writes can be counted among the warnings
        // in the file.
        var seed = new FilePreferences(Data, new MemoryLogSink());
        store(seed);
        seed.SetInt("Level", 3);
        seed.Save();
        // Taken before the restart, since the second run may rewrite the preferences file.
        var original = File.ReadAllBytes(seed.FilePath);
        var log = new FileLogSink(Path.Combine(_folder.FullName, "logs"), echoToConsole: false);

        Restart(PlatformServices.Headless(preferences: new FilePreferences(Data, log), log: log));
        // Restart switches debug mode on, so turning it off has to come after it.
        ZolLog.IsDebugModeOn = false;
        PlayerStats.Initialize(Declared());
        // Read twice: the first read replaces the entry, so the second one warns no more.
        read();
        read();
        Host.World.NotifyQuit();
        // The log is closed before its file is read.
        log.Dispose();

        Assert.Equal(3, PlayerStats.Get<int>("Level"));
        var copy = Assert.Single(Directory.GetFiles(Data, FilePreferences.FileName + ".corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(copy));
        var warnings = File.ReadAllLines(log.FilePath).Where(l => l.Contains("[Warning]", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains("Key " + key, warnings[0], StringComparison.Ordinal);
    }

    public override void Dispose()
    {
        // The world ends first, and only then is the folder under it deleted.
        base.Dispose();
        _folder.Delete(recursive: true);
    }
}
