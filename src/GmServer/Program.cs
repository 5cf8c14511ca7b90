/*
 * Runs the server as a console program: it parses the arguments, then prints the help, prints the
 * report, or starts a GmServerHost and waits for a signal. Ctrl+C and SIGTERM cancel one shared
 * token, which ends whichever of the last two is running. The exit code is 2 for a bad command
 * line, 1 when the start or report fails with a GmServerStartException, and 0 otherwise.
 */
using System.Runtime.InteropServices;
using ConvoyRush.GmServer.Hosting;
using Microsoft.Extensions.Logging;

// The GM server on its own: dotnet run --project src/GmServer -- --data-dir PATH (see README.md).
CommandLineOptions parsed;
try
{
    parsed = CommandLineOptions.Parse(args, Environment.GetEnvironmentVariable);
}
catch (CommandLineException exception)
{
    await Console.Error.WriteLineAsync(exception.Message);
    await Console.Error.WriteLineAsync(CommandLineOptions.Usage);
    return 2;
}
if (parsed.ShowHelp)
{
    Console.WriteLine(CommandLineOptions.Usage);
    return 0;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once and the host below would not be
    // disposed.
    e.Cancel = true;
    stop.Cancel();
};
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Cancel();
});

if (parsed.PrintReport)
{
    try
    {
        Console.Write(await GmServerHost.ReportTextAsync(parsed.ToServerOptions(_ => { }), stop.Token));
        return 0;
    }
    catch (GmServerStartException exception)
    {
        await Console.Error.WriteLineAsync(exception.Message);
        return 1;
    }
}

var options = parsed.ToServerOptions(logging => logging
    .AddSimpleConsole(console => console.SingleLine = true)
    .SetMinimumLevel(LogLevel.Information)
    .AddFilter("Microsoft", LogLevel.Warning));
GmServerHost host;
try
{
    host = await GmServerHost.StartAsync(options, stop.Token);
}
catch (GmServerStartException exception)
{
    await Console.Error.WriteLineAsync(exception.Message);
    return 1;
}

// Leaving this block disposes the host, which stops the server and closes the database before the
// exit code is returned.
await using (host)
{
    Console.WriteLine($"GM server running at {host.BaseUrl}; Ctrl+C stops it.");
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
        // Ctrl+C or SIGTERM: fall through to a clean stop.
    }
}
return 0;
