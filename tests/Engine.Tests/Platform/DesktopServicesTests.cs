/*
 * Checks the services that tie the game to a desktop system: opening web addresses, network
 * reachability, language, version, device id, user folders and the assembled PlatformServices. The
 * tests work on real files in a temporary folder and put fakes in through constructor parameters,
 * such as an opener script, a fake clock or a network probe. Those that change the UI culture or
 * environment variables put the old values back in a finally block. Most results are read from the
 * service, the log sink and the files left on disk together.
 */
using System.Globalization;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Resources;
using Microsoft.Extensions.Time.Testing;

namespace ConvoyRush.Engine.Tests.Services;

/// <summary>
/// Shares its collection with the design-event queue tests, so the two classes do not run in
/// parallel while environment variables are changed here.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class DesktopServicesTests
{
    /// <summary>
    /// The second address holds a space, a semicolon, a pipe, a command substitution and backticks,
    /// which a shell would act on. It must reach the opener as plain text.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store?id=12")]
    [InlineData("http://127.0.0.1:8080/a b;touch pwned&x=$(id)|`id`")]
    public void A_web_address_goes_to_the_opener_as_one_argument_without_a_shell(string url)
    {
        // The recording opener is a sh script, which Windows cannot start.
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        var opener = RecordingOpener(folder);
        var log = new MemoryLogSink();
        var services = new DesktopApplicationServices(log, opener: opener);

        Assert.True(services.OpenUrl(url));

        var output = folder.File("arguments.out");
        // The opener runs as a process of its own and may finish after OpenUrl returns. The script
        // renames its output into place when it is complete, so the file's existence means it can
        // be read whole.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(output), TimeSpan.FromSeconds(10)));
        var lines = File.ReadAllLines(output);
        // The first line is the number of arguments the script got and the second the argument
        // itself, in the escaped form that Uri gives.
        Assert.Equal(["1", new Uri(url).AbsoluteUri], lines);
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Covers other schemes, a text that a program could read as an option, an address without a
    /// scheme and an empty text. OpenUrl answers false and warns, and the opener leaves no output.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("-oProxyCommand=touch pwned")]
    [InlineData("example.com")]
    [InlineData("")]
    public void Anything_but_a_web_address_is_refused_and_logged(string url)
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var services = new DesktopApplicationServices(log, opener: RecordingOpener(folder));

        Assert.False(services.OpenUrl(url));
        Assert.True(log.Contains("Refused to open", LogChannel.Warning));
        Assert.False(File.Exists(folder.File("arguments.out")));
    }

    /// <summary>
    /// Failing to start the opener is an ordinary false for the caller, with an Error line that
    /// names the address.
    /// </summary>
    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        var log = new MemoryLogSink();
        var services = new DesktopApplicationServices(log, opener: "/nonexistent/opener");
        Assert.False(services.OpenUrl("https://example.com/"));
        Assert.True(log.Contains("Could NOT open https://example.com/", LogChannel.Error));
    }

    [Fact]
    public void Reachability_looks_at_the_network_at_most_once_a_second()
    {
        var time = new FakeTimeProvider();
        var up = false;
        var looks = 0;
        var services = new DesktopApplicationServices(new MemoryLogSink(), time: time, networkUp: () => { looks++; return up; });

        // A hundred reads at one moment cost a single look at the network, and the answer is kept
        // until a full second has passed.
        for (var i = 0; i < 100; i++)
            Assert.Equal(NetworkReachability.NotReachable, services.Reachability);
        up = true;
        time.Advance(TimeSpan.FromSeconds(0.9));
        Assert.Equal(NetworkReachability.NotReachable, services.Reachability);
        // 0.9 and 0.1 make exactly one second, which is already enough for a second look; that is
        // why two looks are expected and the new state shows.
        time.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal(NetworkReachability.ViaLocalArea, services.Reachability);
        Assert.Equal(2, looks);
    }

    /// <summary>
    /// The region is left out, so "de-AT" gives plain German. The empty name is the invariant
    /// culture, which has no language and must give Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("de-AT", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("fr", "French")]
    [InlineData("", "Unknown")]
    public void The_system_language_is_the_english_name_of_the_ui_language(string culture, string expected)
    {
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, new DesktopApplicationServices(new MemoryLogSink()).SystemLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Fact]
    public void The_advertising_identifier_is_all_zero_and_quit_is_recorded()
    {
        var services = new DesktopApplicationServices(new MemoryLogSink(), version: "2.3.1");
        (string Id, bool Tracking, string Error)? answer = null;
        services.RequestAdvertisingIdentifier((id, tracking, error) => answer = (id, tracking, error));
        // Compared right after the request, so the callback has to run before
        // RequestAdvertisingIdentifier returns.
        Assert.Equal(("00000000-0000-0000-0000-000000000000", false, ""), answer);
        Assert.Equal("2.3.1", services.Version);
        Assert.False(services.QuitRequested);
        // Quit just sets a flag for whoever runs the loop to read; the test process goes on after
        // it.
        services.Quit();
        Assert.True(services.QuitRequested);
        // Build metadata after a plus sign must not be part of the version shown.
        Assert.DoesNotContain('+', DesktopApplicationServices.VersionOf(typeof(DesktopApplicationServices).Assembly));
    }

    [Fact]
    public void The_device_id_is_made_once_and_read_back_and_a_damaged_one_is_replaced()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var product = folder.File("product_name");
        // The line end is there on purpose: the model has to come back trimmed.
        File.WriteAllText(product, "Laptop 9000\n");

        var first = new DesktopDeviceInfo(folder.Path, log, product);
        // A second object on the same folder stands for the next run and must read the id that the
        // first one stored.
        var second = new DesktopDeviceInfo(folder.Path, log, product);

        Assert.True(Guid.TryParseExact(first.UniqueId, "D", out _));
        Assert.Equal(first.UniqueId, second.UniqueId);
        Assert.Equal(first.UniqueId, File.ReadAllText(folder.File(DesktopDeviceInfo.IdFileName)).Trim());
        Assert.Equal(OperatingSystem.IsLinux() ? "Laptop 9000" : "Desktop", first.Model);
        Assert.Equal("Desktop", new DesktopDeviceInfo(folder.Path, log, folder.File("missing")).Model);
        Assert.False(string.IsNullOrWhiteSpace(first.OperatingSystem));
        // Neither making a new id nor a missing product file is worth a log line.
        Assert.Empty(log.Lines);

        // One file is short and is no id, the other is far longer than any id. Each round damages
        // the id stored at that time, and the replacement must be stored in turn, so a further
        // object reads the same one.
        foreach (var damaged in new[] { new byte[16], new byte[10_000_000] })
        {
            File.WriteAllBytes(folder.File(DesktopDeviceInfo.IdFileName), damaged);
            var third = new DesktopDeviceInfo(folder.Path, log, product);
            Assert.NotEqual(first.UniqueId, third.UniqueId);
            Assert.True(log.Contains("device id", LogChannel.Warning));
            Assert.Equal(third.UniqueId, new DesktopDeviceInfo(folder.Path, log, product).UniqueId);
        }
        // What was there is kept, not overwritten.
        var kept = Directory.GetFiles(folder.Path, DesktopDeviceInfo.IdFileName + ".corrupt-*").Select(f => new FileInfo(f).Length).Order();
        // Both damaged files are still there at full length, so the second one was set aside under
        // another name and did not replace the first.
        Assert.Equal([16L, 10_000_000L], kept);
    }

    [Fact]
    public void A_device_id_that_cannot_be_kept_holds_for_the_run_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        // A directory under the id's file name can be neither read nor replaced as a file, which
        // makes storing fail without touching permissions.
        Directory.CreateDirectory(folder.File(DesktopDeviceInfo.IdFileName));
        var log = new MemoryLogSink();

        var device = new DesktopDeviceInfo(folder.Path, log, null);

        Assert.True(Guid.TryParseExact(device.UniqueId, "D", out _));
        Assert.True(log.Contains("Could NOT keep the device id", LogChannel.Error));
        // The directory is the only entry left: it was not moved aside, and the failed write
        // cleaned up after itself.
        Assert.Equal([DesktopDeviceInfo.IdFileName], Directory.EnumerateFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void User_folders_follow_the_xdg_variables_and_an_override_wins()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            // A relative path in an XDG variable does not count, so the state folder falls back to
            // its default below the home folder.
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", "relative/ignored");
            Assert.Equal("/srv/data/ConvoyRush", UserFolders.Data());
            Assert.Equal(Path.Combine(home, ".local/state/ConvoyRush"), UserFolders.State());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(home, ".local/share/ConvoyRush"), UserFolders.Data());
            // The override is taken exactly as given, without the product folder appended; the
            // slice merely cuts off the last slash.
            Assert.Equal("/tmp/given", UserFolders.Data("/tmp/given/"[..^1]));
        }
        finally
        {
            // Environment variables belong to the whole process, so later tests would see these
            // paths if they stayed. A variable that was unset comes back as null, which removes
            // it.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", state);
        }
    }

    [Fact]
    public void The_desktop_services_keep_everything_in_the_given_data_folder_and_read_the_given_dates()
    {
        using var folder = new TempFolder();
        var assets = Directory.CreateDirectory(folder.File("assets")).FullName;
        File.WriteAllText(Path.Combine(assets, "hello.txt"), "hi");
        var data = folder.File("data");

        var dates = new FakeTimeProvider(new DateTimeOffset(2031, 2, 3, 4, 5, 6, TimeSpan.Zero));
        var services = PlatformServices.Desktop(data, resourceRoot: assets, seed: 4, echoLogToConsole: false, dates: dates);
        services.Preferences.SetInt("a", 1);
        services.Preferences.Save();
        // The sink is disposed next, before the log file is read, so that the line is on disk and
        // the file is closed.
        services.Log.Info("written");
        (services.Log as IDisposable)?.Dispose();

        Assert.IsType<FilePreferences>(services.Preferences);
        Assert.IsType<DesktopApplicationServices>(services.Application);
        Assert.True(File.Exists(Path.Combine(data, FilePreferences.FileName)));
        Assert.True(File.Exists(Path.Combine(data, DesktopDeviceInfo.IdFileName)));
        // The time stamp comes from the fake dates and is written in UTC with milliseconds, so it
        // can be compared as text.
        Assert.Contains("2031-02-03 04:05:06.000Z [Info] written", File.ReadAllText(Path.Combine(data, "logs", FileLogSink.FileName)), StringComparison.Ordinal);
        Assert.Same(dates, services.Dates);
        // Resources are named without their extension: "hello" finds hello.txt.
        Assert.Equal("hi", services.Resources.TryLoadText("hello"));
        // Equal to the first draw of a fresh generator with seed 4, so building the services must
        // not draw from the shared one.
        Assert.Equal(new SeededRandom(4).Range(0, 1000), services.Random.Range(0, 1000));
    }

    [Fact]
    public void Runs_on_one_seed_draw_the_same_numbers_but_their_design_event_keys_and_device_ids_stay_their_own()
    {
        // The backend stores a design event's key once per player: a replay on the same install must not repeat one.
        using var folder = new TempFolder();
        var draws = new List<int>();
        var keys = new List<string>();
        var devices = new List<string>();
        // The runs share the seed but not the data folder, so equal draws can come just from the
        // seed, and different keys and ids show that these do not follow it.
        foreach (var run in new[] { "first", "second" })
        {
            var data = folder.File(run);
            var services = PlatformServices.Desktop(data, seed: 9, echoLogToConsole: false);
            // The queue is never initialized, so the event stays undelivered and closing the queue
            // leaves it as the one line that is read back below.
            services.OutsideAnalytics.SendDesignEvent("Level:Done");
            (services.OutsideAnalytics as IDisposable)?.Dispose();
            (services.EngineAnalytics as IDisposable)?.Dispose();
            (services.Log as IDisposable)?.Dispose();
            draws.Add(services.Random.Range(0, 1_000_000));
            devices.Add(services.Device.UniqueId);
            var line = File.ReadAllLines(Path.Combine(data, DesignEventQueueFile.FileName)).Single();
            // The raw JSON text is compared, so the test neither fixes the key's number type nor
            // loses digits in a conversion.
            keys.Add(System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("key").GetRawText());
        }
        Assert.Equal(draws[0], draws[1]);
        Assert.NotEqual(keys[0], keys[1]);
        Assert.NotEqual(devices[0], devices[1]);
    }

    /// <summary>
    /// Writes a script that records its argument count and arguments, and returns its path. The
    /// output goes to a temporary name first and is then renamed, so a waiting test does not see
    /// half a file.
    /// </summary>
    private static string RecordingOpener(TempFolder folder)
    {
        var script = folder.File("opener.sh");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{folder.File("arguments.tmp")}' && mv '{folder.File("arguments.tmp")}' '{folder.File("arguments.out")}'\n");
        // Unix starts a script directly only if it is executable. The call is not supported on
        // Windows, where the refusal test still comes through here.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }
}
