using System.Diagnostics;
using System.Text.RegularExpressions;

namespace ConvoyRush.Bench.GmLoad;

/// <summary>
/// The published GM server in a process of its own, pinned to its own cores with taskset, serving
/// the load test's game on a free loopback port.
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, string name, string cores, string baseUrl)
    {
        _process = process;
        Name = name;
        Cores = cores;
        BaseUrl = baseUrl;
    }

    public string Name { get; }

    public string Cores { get; }

    public string BaseUrl { get; }

    /// <summary>The server's own process (taskset replaced itself with it).</summary>
    public int Pid => _process.Id;

    /// <summary>Publishes the server (Release, framework-dependent) into a new folder and returns it.</summary>
    public static async Task<string> PublishAsync()
    {
        var output = Directory.CreateTempSubdirectory("gmload-server-").FullName;
        var project = Path.Combine(RepositoryRoot(), "src", "GmServer", "GmServer.csproj");
        var (exitCode, text) = await RunAsync("dotnet", ["publish", project, "-c", "Release", "-o", output, "--nologo", "-v", "q"]);
        if (exitCode != 0)
            throw new InvalidOperationException("dotnet publish of the server failed:\n" + text);
        return output;
    }

    /// <summary>
    /// Starts the published server on <paramref name="cores"/> (taskset's list) and waits until it listens;
    /// with <paramref name="postgres"/> on that database.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string publishFolder, string name, string cores, IEnumerable<string> arguments,
        int gameId, string secretKey, string? postgres = null)
    {
        var start = new ProcessStartInfo("taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-c", cores, "dotnet", Path.Combine(publishFolder, "ConvoyRush.GmServer.dll") }
                     .Concat(arguments).Concat(["--port", "0", "--game-id", gameId.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            start.ArgumentList.Add(argument);
        // Secrets go in the environment: a command line is visible to every user of the machine.
        start.Environment["GMSERVER_SECRET_KEY"] = secretKey;
        if (postgres is not null)
            start.Environment["GMSERVER_POSTGRES"] = postgres;
        var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                if (RunningAt().Match(line) is { Success: true } match)
                {
                    // Its log goes on: read, so the server never blocks on a full pipe.
                    _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                    return new ServerProcess(process, name, cores, match.Groups[1].Value);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Told below, with what the server said.
        }
        process.Kill();
        await process.WaitForExitAsync(CancellationToken.None);
        throw new InvalidOperationException($"The server \"{name}\" did not start: {await errors}");
    }

    public static async Task<(int ExitCode, string Output)> RunAsync(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output + await errors);
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "ConvoyRush.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The load test runs from inside the repository: no ConvoyRush.slnx above " + AppContext.BaseDirectory);
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    [GeneratedRegex(@"GM server running at (http://\S+);")]
    private static partial Regex RunningAt();
}
