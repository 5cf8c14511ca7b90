using Microsoft.Extensions.Hosting;

namespace ConvoyRush.GmServer.Hosting;

/// <summary>
/// A lifetime that leaves the process's signals alone: embedded in the game, Ctrl+C and SIGTERM
/// belong to the game, and the standalone program handles them itself.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
