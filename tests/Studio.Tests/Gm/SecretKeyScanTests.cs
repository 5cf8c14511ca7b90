using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>
/// The secret key leaves the client only in a request's envelope: everything a run writes (the log
/// file, the preferences file, logged exceptions, the server's files) is scanned for it.
/// </summary>
[Collection(StudioCollection.Name)]
public sealed class SecretKeyScanTests : GmTest, IDisposable
{
    /// <summary>
    /// Static because the base constructor needs it before the instance exists. xUnit makes a new
    /// instance for each test and Dispose deletes the folder, so a second test here would need a
    /// folder of its own.
    /// </summary>
    private static readonly string Folder = Directory.CreateTempSubdirectory("convoy-key-scan-").FullName;
    private readonly ReferenceServer _server = new();

    public SecretKeyScanTests() : base(FileServices(Folder))
    {
    }

    private static PlatformServices FileServices(string folder)
    {
        var log = new FileLogSink(Path.Combine(folder, "logs"), echoToConsole: false);
        return PlatformServices.Headless(preferences: new FilePreferences(folder, log), log: log, device: new DesktopDeviceInfo(folder, log),
            web: new RecordingWebRequests());
    }

    [Fact]
    public void No_file_log_line_or_exception_of_a_run_holds_the_key()
    {
        // A server that echoes the request into its answer and status: the key comes back to the client.
        using var echo = new LoopbackHttpServer { Respond = r => (500, "echo " + r.BodyText + " / " + Uri.UnescapeDataString(r.BodyText), TimeSpan.Zero) };
        var caught = new List<Exception>();
        StartController($"http://127.0.0.1:{echo.Port}");
        // Added after the start but before any answer is awaited, so it is in place when the
        // status turns to Failed.
        ZolGm.StatusChanged += status =>
        {
            // A handler that fails: its exception goes through the world's one path into the log.
            if (status == InitializationStatus.Failed)
                throw new InvalidOperationException("handler failed on " + status);
        };
        // The test accepts both ways: an exception that comes out of the step is caught and
        // searched, and one that does not leaves the list empty.
        try
        {
            AwaitAnswer();
        }
        catch (InvalidOperationException exception)
        {
            caught.Add(exception);
        }
        // The order matters: quitting and saving can still write, so the log is closed last, and
        // only then are the files complete.
        Host.World.NotifyQuit();
        Host.World.Preferences.Save();
        (Host.World.Log as IDisposable)?.Dispose();

        _server.Start();
        _server.Stop();

        var written = Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories).Concat(_server.Files).ToList();
        // These checks keep the search from passing on an empty folder or on a log that missed the
        // failure.
        Assert.Contains(written, f => f.EndsWith("convoyrush.log", StringComparison.Ordinal));
        Assert.Contains(written, f => f.EndsWith("preferences.txt", StringComparison.Ordinal));
        Assert.Contains("Initialization FAILED!", File.ReadAllText(written.First(f => f.EndsWith("convoyrush.log", StringComparison.Ordinal))), StringComparison.Ordinal);
        foreach (var file in written)
        {
            var bytes = File.ReadAllBytes(file);
            // Decoding as UTF-8 does not throw on binary content; bytes that are no text become
            // replacement characters, and plain text between them can still be found.
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            // Looks for the key both as it is and percent-escaped, because the posted form holds
            // the escaped spelling and the echo returns both.
            Assert.False(text.Contains(SecretKey, StringComparison.Ordinal) || text.Contains(Uri.EscapeDataString(SecretKey), StringComparison.Ordinal), $"{file} holds the secret key");
        }
        foreach (var exception in caught)
            Assert.DoesNotContain(SecretKey, exception.ToString(), StringComparison.Ordinal);
        // The connection's own text names address and game only, so logging it does not give the
        // key away.
        Assert.Equal("https://gm.example.com (game 7)", new GmConnection { TrackerUrl = "https://gm.example.com", GameId = 7, SecretKey = SecretKey }.ToString());
    }

    /// <summary>
    /// The host and the server end before the folder is deleted, as both may hold files open.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
