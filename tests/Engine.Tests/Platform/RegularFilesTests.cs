/*
 * Checks that pipes, devices and oversized files are refused with an error or a log entry, and do
 * not block the engine. Place puts the obstacle at a path, and Returns runs the code under test on
 * another thread with a ten second limit, so a hang becomes a failed assertion. Two tests call
 * RegularFiles directly; the last goes through the engine classes that open the named files. xUnit
 * builds a new instance for each case, so each has its own folder. The tests rely on mkfifo and
 * /dev/zero, so they need a Unix-like system.
 */
using System.Diagnostics;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Resources;

namespace ConvoyRush.Engine.Tests.Services;

/// <summary>
/// What stands in place of a file the game opens: a pipe that no one writes (opening it would wait
/// for ever), a link to an endless device, a file past the reader's limit. Each is refused at once.
/// </summary>
public sealed class RegularFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Public because public test methods take it as a parameter.
    /// </summary>
    public enum Stand
    {
        Pipe,
        LinkToZero,
        Oversized,
    }

    /// <summary>Puts <paramref name="stand"/> at <paramref name="path"/>; an oversized file is sparse, so it costs no disk.</summary>
    private static void Place(Stand stand, string path, long oversizedBytes = 1L << 31)
    {
        // Needed for names with folders in them, such as assets/Levels/Level_1.json. A folder that
        // already exists is no error.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (stand)
        {
            case Stand.Pipe:
                using (var mkfifo = Process.Start("mkfifo", [path]))
                    mkfifo.WaitForExit();
                // Stops here if mkfifo made nothing, so that a later refusal cannot be mistaken
                // for one caused by a pipe.
                Assert.True(File.Exists(path));
                break;
            case Stand.LinkToZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // SetLength grows the file without writing its content. The default of 1L << 31 is
                // 2,147,483,648 bytes, one more than an int can hold.
                using (var file = File.Create(path))
                    file.SetLength(oversizedBytes);
                break;
        }
    }

    /// <summary>Runs <paramref name="action"/> and fails, rather than hangs, when it does not come back.</summary>
    private static void Returns(Action action)
    {
        // Wait returns false on a timeout, and throws an AggregateException if the action threw,
        // so failed assertions inside the action still fail the test. A blocked thread is left
        // behind, but pool threads do not keep the process alive.
        var run = Task.Run(action);
        Assert.True(run.Wait(TimeSpan.FromSeconds(10)), "it blocked on the file");
    }

    [Theory]
    [InlineData(Stand.Pipe, "a pipe")]
    [InlineData(Stand.LinkToZero, "a device")]
    [InlineData(Stand.Oversized, "more than the limit of 1000")]
    public void Only_a_regular_file_within_the_limit_is_read(Stand stand, string problem)
    {
        var path = _folder.File("file");
        Place(stand, path);
        Returns(() =>
        {
            // ThrowsAny also accepts subclasses of IOException, so the message is what tells the
            // refusals apart: it must name both the path and the reason.
            var refused = Assert.ThrowsAny<IOException>(() => RegularFiles.ReadBytes(path, 1000));
            Assert.Contains(path, refused.Message, StringComparison.Ordinal);
            Assert.Contains(problem, refused.Message, StringComparison.Ordinal);
        });
        // The oversized file is left out because it is a regular file, and the limit of 1000 was
        // an argument to ReadBytes that OpenAppend does not take.
        if (stand != Stand.Oversized)
            Returns(() => Assert.ThrowsAny<IOException>(() => RegularFiles.OpenAppend(path).Dispose()));
    }

    [Fact]
    public void A_regular_file_reads_whole_up_to_the_limit_also_through_a_link()
    {
        var path = _folder.File("file");
        // The byte order mark takes three bytes in UTF-8, "h" one and "é" two, so the file has 6
        // bytes. A limit of 6 reads it, without the mark in the text, and a limit of 5 is refused.
        File.WriteAllText(path, "\uFEFFhé");
        File.CreateSymbolicLink(_folder.File("link"), path);

        Assert.Equal("hé", RegularFiles.ReadText(_folder.File("link"), new FileInfo(path).Length));
        Assert.Throws<FileTooLargeException>(() => RegularFiles.ReadText(path, new FileInfo(path).Length - 1));
        Assert.Throws<FileNotFoundException>(() => RegularFiles.ReadBytes(_folder.File("missing"), 10));
        // Throws matches the exact type, so a folder must give a plain IOException, unlike the
        // missing file above.
        Assert.Throws<IOException>(() => RegularFiles.ReadBytes(_folder.Path, 10));
        // Disposed before the file is read back, so the byte has reached it. The path did not
        // exist, which shows that appending creates the file.
        using (var created = RegularFiles.OpenAppend(_folder.File("new")))
            created.WriteByte(1);
        Assert.Equal([1], File.ReadAllBytes(_folder.File("new")));
    }

    /// <summary>Every file in the data folder or the assets that the engine opens, with a pipe or a link to a device in its place.</summary>
    [Theory]
    [InlineData(FilePreferences.FileName, Stand.Pipe)]
    [InlineData(FilePreferences.FileName, Stand.LinkToZero)]
    [InlineData(DesktopDeviceInfo.IdFileName, Stand.Pipe)]
    [InlineData(DesktopDeviceInfo.IdFileName, Stand.LinkToZero)]
    [InlineData(FileLogSink.FileName, Stand.Pipe)]
    [InlineData(FileLogSink.FileName, Stand.LinkToZero)]
    [InlineData(LocalEventStore.FileName, Stand.Pipe)]
    [InlineData(LocalEventStore.FileName, Stand.LinkToZero)]
    [InlineData(DesignEventQueueFile.FileName, Stand.Pipe)]
    [InlineData(DesignEventQueueFile.FileName, Stand.LinkToZero)]
    [InlineData("assets/Levels/Level_1.json", Stand.Pipe)]
    [InlineData("assets/Levels/Level_1.json", Stand.LinkToZero)]
    [InlineData("assets/Levels/Level_1.json", Stand.Oversized)]
    public void A_file_the_game_opens_that_is_not_a_regular_file_is_refused_without_blocking(string file, Stand stand)
    {
        var path = _folder.File(file);
        // One byte over the default limit is the smallest size that the resource store below must
        // refuse. The pipe and the link ignore this argument.
        Place(stand, path, FileResourceStore.DefaultMaxFileBytes + 1);
        var log = new MemoryLogSink();
        Returns(() =>
        {
            switch (file)
            {
                case FilePreferences.FileName:
                    _ = new FilePreferences(_folder.Path, log);
                    Assert.True(log.Contains("can NOT be read", LogChannel.Error));
                    break;
                case DesktopDeviceInfo.IdFileName:
                    // An id file that cannot be used must still yield a valid GUID; the logged
                    // error says that it was not kept.
                    Assert.True(Guid.TryParse(new DesktopDeviceInfo(_folder.Path, log, productNameFile: null).UniqueId, out _));
                    Assert.True(log.Contains("Could NOT keep the device id", LogChannel.Error));
                    break;
                // This case and the next two pass when opening, using and disposing the object
                // neither throws nor blocks.
                case FileLogSink.FileName:
                    using (var sink = new FileLogSink(_folder.Path, echoToConsole: false))
                        sink.Info("a line");
                    break;
                case LocalEventStore.FileName:
                    using (var events = new LocalEventStore(_folder.Path, log, TimeProvider.System, new MainThreadQueue()))
                    {
                        events.SendCustomEvent("Event", null);
                        events.Tick(0);
                    }
                    break;
                case DesignEventQueueFile.FileName:
                    using (var queue = new DesignEventQueueFile(_folder.Path, log, TimeProvider.System, new MainThreadQueue(), _ => { }))
                        queue.RunPending();
                    break;
                default:
                    var store = new FileResourceStore(_folder.File("assets"), log);
                    // The path has no extension, yet it must reach Level_1.json. A file that
                    // exists but cannot be used throws, whereas a missing one gives null.
                    Assert.ThrowsAny<IOException>(() => store.TryLoadText("Levels/Level_1"));
                    break;
            }
        });
        // Whatever stood there is left as it was.
        Assert.Equal(stand == Stand.LinkToZero, new FileInfo(path).LinkTarget is not null);
    }

    public void Dispose() => _folder.Dispose();
}
