using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http;

namespace ConvoyRush.GmServer.Report;

/// <summary>
/// GET /report: the studio's report page, and GET /report.json: each of its tables as JSON for a
/// studio's own tools, for the holder of the admin token only. Without the token
/// (or on a server that has none) it answers 401 and asks a browser for it; an address that sent
/// too many wrong tokens gets 429 for a while.
/// </summary>
internal sealed class ReportEndpoint(ReportQueries queries, TimeProvider time, AdminGate gate)
{
    public const string Path = "/report";
    public const string JsonPath = "/report.json";

    public async Task HandleAsync(HttpContext context)
    {
        if (!await gate.AdmitAsync(context))
            return;
        var response = context.Response;
        var now = time.GetUtcNow();
        var games = await queries.AllGamesAsync(DateOnly.FromDateTime(now.UtcDateTime), context.RequestAborted);
        response.ContentType = "text/html; charset=utf-8";
        response.Headers.XContentTypeOptions = "nosniff";
        // The page has no script and needs none: a stored text that slipped through could not run.
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        await response.WriteAsync(ReportPage.Render(games, now), context.RequestAborted);
    }

    public async Task HandleJsonAsync(HttpContext context)
    {
        if (!await gate.AdmitAsync(context))
            return;
        var now = time.GetUtcNow();
        var games = await queries.AllGamesAsync(DateOnly.FromDateTime(now.UtcDateTime), context.RequestAborted);
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, new ReportDocument(now, games), ReportJsonContext.Default.ReportDocument,
            context.RequestAborted);
    }
}

/// <summary>The admin token the report page is opened with; null leaves the page off.</summary>
internal sealed record ReportAccess(string? Token);

/// <summary>What /report.json answers: the moment the figures were read and each game's tables.</summary>
internal sealed record ReportDocument(DateTimeOffset AsOf, IReadOnlyList<GameFigures> Games);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ReportDocument))]
internal sealed partial class ReportJsonContext : JsonSerializerContext;
