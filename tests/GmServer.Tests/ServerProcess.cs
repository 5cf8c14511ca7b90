using System.Diagnostics;
using System.Text.RegularExpressions;
using ConvoyRush.GmServer.Hosting;
using ConvoyRush.Tests.Support;

namespace ConvoyRush.GmServer.Tests;

/// <summary>
/// The standalone server in a process of its own, serving the test game on a free loopback port,
/// started from the build beside the tests with the given arguments and environment.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly Task<string> _errors;

    private ServerProcess(Process process, Task<string> errors, string baseUrl)
    {
        _process = process;
        _errors = errors;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>Starts the server with <paramref name="arguments"/> (its database) and waits until it listens.</summary>
    public static Task<ServerProcess> StartAsync(IEnumerable<string> arguments, IReadOnlyDictionary<string, string> environment) =>
        StartProgramAsync(TestProcesses.DotnetHost(),
            [Path.Combine(AppContext.BaseDirectory, "ConvoyRush.GmServer.dll"), .. arguments, "--port", "0", "--game-id", TestServer.GameId.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            new Dictionary<string, string>(environment) { [CommandLineOptions.SecretKeyVariable] = TestServer.SecretKey });

    /// <summary>Starts <paramref name="program"/>, a build of the server, and waits until it says where it listens.</summary>
    public static async Task<ServerProcess> StartProgramAsync(string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(StartTimeout);
        try
        {
            while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                if (RunningAt().Match(line) is { Success: true } match)
                {
                    // The log goes on; it is read so that the server never blocks on a full pipe.
                    _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                    return new ServerProcess(process, errors, match.Groups[1].Value);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Reported below with what the server said.
        }
        process.Kill();
        await process.WaitForExitAsync(CancellationToken.None);
        throw new InvalidOperationException("The server process did not start: " + await errors);
    }

    /// <summary>Waits for the process to end by itself; false when it still runs after <paramref name="timeout"/>.</summary>
    public async Task<bool> WaitForExitAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(cancel.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Asks the server to stop as a service manager does (SIGTERM); whether it ended cleanly within a few seconds.</summary>
    public async Task<bool> StopAsync()
    {
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            await kill.WaitForExitAsync();
        return await WaitForExitAsync(TimeSpan.FromSeconds(15)) && _process.ExitCode == 0;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
            _process.Kill();
        await _process.WaitForExitAsync(CancellationToken.None);
        await _errors;
        _process.Dispose();
    }

    [GeneratedRegex(@"GM server running at (http://\S+);")]
    private static partial Regex RunningAt();
}
