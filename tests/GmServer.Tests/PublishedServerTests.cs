/*
 * Publishes the server with the dotnet command line and tries the resulting program from start to
 * stop: settings from the environment, one registration, a clean end and a database file left
 * behind. PublishedBuild is a class fixture, so xunit runs its publish before the test and deletes
 * its folder afterwards, and the test receives it through the constructor. The executable's path
 * is known from the start, but the file exists only once the fixture's InitializeAsync has
 * succeeded.
 */
using System.Diagnostics;
using ConvoyRush.GmServer.Hosting;

namespace ConvoyRush.GmServer.Tests;

/// <summary>
/// The server as an operator runs it: published self-contained for linux-x64 (once for these
/// tests, away from the build's own folders), started on a new folder with its settings in the
/// environment, and stopped as a service manager stops it.
/// </summary>
public sealed class PublishedServerTests(PublishedServerTests.PublishedBuild build) : IClassFixture<PublishedServerTests.PublishedBuild>
{
    [Fact]
    public async Task The_published_build_runs_from_its_environment_and_registers_a_player()
    {
        var data = Directory.CreateTempSubdirectory("gmserver-published-").FullName;
        try
        {
            // The argument list is empty, so each setting has to arrive through its variable. Port
            // 0 lets the system pick a free port, which is why the address is taken from the
            // started server.
            await using (var server = await ServerProcess.StartProgramAsync(build.Executable, [], new Dictionary<string, string>
            {
                [CommandLineOptions.VariableOf("--data-dir")] = data,
                [CommandLineOptions.VariableOf("--port")] = "0",
                [CommandLineOptions.VariableOf("--game-id")] = TestServer.GameId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [CommandLineOptions.SecretKeyVariable] = TestServer.SecretKey,
            }))
            {
                using var http = new HttpClient();
                using var answer = await http.PostAsync(server.BaseUrl + Gm.Protocol.GmEndpoints.Initialize.Path,
                    new FormUrlEncodedContent(TestServer.InitializeForm("published-device")));
                var registered = new TestServer.Answer(answer.StatusCode, await answer.Content.ReadAsStringAsync());
                registered.AssertSuccess();
                Assert.True(registered.Json.GetProperty(Gm.Protocol.GmAnswerMembers.PlayerId).GetInt64() > 0);
                // Stops inside the block, so that the way the process ended is checked before
                // disposal.
                Assert.True(await server.StopAsync(), "the server did not stop cleanly on SIGTERM");
            }
            // Shows that the folder named in the environment was really the one used.
            Assert.True(File.Exists(Path.Combine(data, "gmserver.db")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The self-contained build, published once into a temporary folder that goes with the tests.</summary>
    public sealed class PublishedBuild : IAsyncLifetime
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("gmserver-publish-").FullName;

        /// <summary>
        /// A Linux executable has no file extension; the folder matches the publish command's "-o"
        /// argument.
        /// </summary>
        public string Executable => Path.Combine(_folder, "out", "ConvoyRush.GmServer");

        public async Task InitializeAsync()
        {
            var project = Path.Combine(Repository.Root, "src", "GmServer", "GmServer.csproj");
            var start = new ProcessStartInfo(TestProcesses.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true };
            // Each argument is passed on separately, so a path with spaces needs no quoting.
            foreach (var argument in new[]
            {
                "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained",
                "-o", Path.Combine(_folder, "out"), "--artifacts-path", Path.Combine(_folder, "artifacts"), "-nologo",
            })
                start.ArgumentList.Add(argument);
            using var publish = Process.Start(start)!;
            // Both streams are drained while the process runs. Waiting for the exit first could
            // hang forever, once a full pipe blocks the publish.
            var output = publish.StandardOutput.ReadToEndAsync();
            var errors = publish.StandardError.ReadToEndAsync();
            await publish.WaitForExitAsync();
            Assert.True(publish.ExitCode == 0, "dotnet publish failed: " + await output + await errors);
        }

        public Task DisposeAsync()
        {
            Directory.Delete(_folder, recursive: true);
            return Task.CompletedTask;
        }
    }
}
