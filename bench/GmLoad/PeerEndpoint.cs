using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.Bench.GmLoad;

/// <summary>
/// The reference: a bare loopback endpoint that reads the same form and answers a fixed body, with
/// no checks and no database. What the server costs on top of that is ours.
/// </summary>
internal sealed class PeerEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;

    private PeerEndpoint(WebApplication app, string url)
    {
        _app = app;
        Url = url;
    }

    public string Url { get; }

    public static async Task<PeerEndpoint> StartAsync(string path)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapPost(path, async (HttpContext context) =>
        {
            var form = await context.Request.ReadFormAsync();
            return Results.Text($$"""{"ServerReturnCode":0,"playerId":{{form["deviceId"].ToString().Length}}}""", "application/json");
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new PeerEndpoint(app, address.TrimEnd('/') + path);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
