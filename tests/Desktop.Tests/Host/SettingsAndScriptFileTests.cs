using System.Diagnostics;
using ConvoyRush.Desktop.Backend;
using ConvoyRush.Engine.Raylib;

namespace ConvoyRush.Desktop.Tests.Host;

/// <summary>The backend settings and the input script with a pipe or a link to an endless device in their place: refused at once, never waited on.</summary>
public sealed class SettingsAndScriptFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("convoyrush-files-").FullName;

    [Theory]
    [InlineData("gm.json", true)]
    [InlineData("gm.json", false)]
    [InlineData("script.txt", true)]
    [InlineData("script.txt", false)]
    public async Task A_file_that_is_not_a_regular_file_is_refused_without_blocking(string name, bool pipe)
    {
        var path = Path.Combine(_folder, name);
        if (pipe)
        {
            using var mkfifo = Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }

        var read = Task.Run(() =>
        {
            if (name == "gm.json")
            {
                Assert.Null(GmSettingsFile.Load(path, out var error));
                Assert.Contains("cannot be read", error, StringComparison.Ordinal);
            }
            else
            {
                Assert.ThrowsAny<IOException>(() => InputScript.Load(path));
            }
        });
        // A read that blocked on the file fails here with a time-out instead of hanging the run.
        await read.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void Settings_far_larger_than_any_settings_are_not_read()
    {
        var path = Path.Combine(_folder, "gm.json");
        using (var file = File.Create(path))
            file.SetLength(1L << 31);
        Assert.Null(GmSettingsFile.Load(path, out var error));
        Assert.Contains("more than the limit", error, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
