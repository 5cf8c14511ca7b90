/*
 * Tests StartupHooks, which runs the methods marked RunOnStartup in the assemblies it is given,
 * and FileResourceStore, which maps resource paths to files under a root folder. The hook test
 * scans this test assembly, so the fixture classes at the end are its input, and they report
 * through the static list StartupHookFixtures.Calls. A new marked method anywhere in the assembly
 * can therefore change the expected order and count. The resource tests build a small assets
 * folder and check both the returned text and the log.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Resources;

namespace ConvoyRush.Engine.Tests.Services;

[Collection(ProcessStateCollection.Name)]
public class StartupAndResourcesTests
{
    [Fact]
    public void Start_up_hooks_run_once_each_in_order_and_a_failing_or_misshapen_one_is_logged()
    {
        // The list is static and outlives a single test, so entries from an earlier run must go
        // first.
        StartupHookFixtures.Calls.Clear();
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(FilePreferencesTests.Services(new MemoryPreferences(), log), rethrowExceptions: false);
        var assembly = typeof(StartupHookFixtures).Assembly;

        // The same assembly is passed twice to show that a hook still runs once.
        var ran = StartupHooks.Run(host.World, [assembly, assembly]);

        // Lower Order runs first: Early at -1, A and B at the default, Late at 5. A precedes B
        // although B is declared first, so declaration order does not settle ties. The count of 4
        // leaves out Fails, which threw, and the two refused hooks.
        Assert.Equal(["Early", "A with world", "B", "Late"], StartupHookFixtures.Calls);
        Assert.Equal(4, ran);
        Assert.True(log.Contains("StartupHookFixtures.Fails FAILED", LogChannel.Error));
        Assert.True(log.Contains("hook failed on purpose", LogChannel.Exception));
        Assert.True(log.Contains("StartupHookFixtures.TakesAnInt is NOT run", LogChannel.Error));
        Assert.True(log.Contains("InstanceHook.NotStatic is NOT run", LogChannel.Error));
    }

    /// <summary>
    /// The cases climb with "..", start at a root, drive or share, or are malformed. Some, such as
    /// "Levels//Level_1", would stay inside the root but are refused all the same.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Levels/../../outside")]
    [InlineData("Levels\\..\\..\\outside")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("C:\\outside")]
    [InlineData("Levels//Level_1")]
    [InlineData("./Levels/Level_1")]
    [InlineData("Levels/Level_1\0")]
    [InlineData("")]
    public void A_path_that_could_leave_the_root_is_refused_and_logged(string path)
    {
        using var folder = new TempFolder();
        var (store, log) = Store(folder);

        Assert.Null(store.TryLoadText(path));
        Assert.True(log.Contains("REFUSED", LogChannel.Error));
    }

    /// <summary>
    /// Level_1 exists as both .json and .txt: without an extension the .json wins, and with one the
    /// .txt is read. Backslashes work as separators.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level_1", "json one")]
    [InlineData("Levels/Level_2", "text two")]
    [InlineData("Levels\\Level_2", "text two")]
    [InlineData("Levels/Level_1.txt", "text one")]
    public void A_resource_path_names_a_file_with_a_known_extension(string path, string expected)
    {
        using var folder = new TempFolder();
        var (store, log) = Store(folder);

        Assert.Equal(expected, store.TryLoadText(path));
        // Checked before the lookup of Level_3, whose miss adds a warning.
        Assert.Empty(log.Lines);
        Assert.Null(store.TryLoadText("Levels/Level_3"));
        Assert.True(log.Contains("\"Levels/Level_3\" NOT found", LogChannel.Warning));
    }

    private static (FileResourceStore Store, MemoryLogSink Log) Store(TempFolder folder)
    {
        var root = Directory.CreateDirectory(folder.File("assets"));
        Directory.CreateDirectory(Path.Combine(root.FullName, "Levels"));
        File.WriteAllText(Path.Combine(root.FullName, "Levels", "Level_1.json"), "json one");
        File.WriteAllText(Path.Combine(root.FullName, "Levels", "Level_1.txt"), "text one");
        File.WriteAllText(Path.Combine(root.FullName, "Levels", "Level_2.txt"), "text two");
        // Decoys just above the root, with and without an extension: a path that escaped would
        // return "secret" and fail the null check.
        File.WriteAllText(folder.File("outside.json"), "secret");
        File.WriteAllText(folder.File("outside"), "secret");
        var log = new MemoryLogSink();
        return (new FileResourceStore(root.FullName, log), log);
    }
}

public static class StartupHookFixtures
{
    public static readonly List<string> Calls = [];

    /// <summary>
    /// Declared first and private, yet it must be found and must run last.
    /// </summary>
    [RunOnStartup(Order = 5)]
    private static void Late() => Calls.Add("Late");

    [RunOnStartup]
    public static void B() => Calls.Add("B");

    [RunOnStartup]
    public static void A(World world) => Calls.Add(world is not null ? "A with world" : "A without world");

    [RunOnStartup(Order = -1)]
    public static void Early() => Calls.Add("Early");

    [RunOnStartup(Order = -1)]
    public static void Fails() => throw new InvalidOperationException("hook failed on purpose");

    [RunOnStartup]
    public static void TakesAnInt(int value) => Calls.Add("int " + value);
}

/// <summary>
/// A static class cannot hold an instance method, so this refused hook needs a class of its own.
/// </summary>
public class InstanceHook
{
    [RunOnStartup]
    public void NotStatic() => StartupHookFixtures.Calls.Add("instance");
}
