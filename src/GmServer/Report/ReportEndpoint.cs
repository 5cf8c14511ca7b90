using Microsoft.AspNetCore.Http;

namespace ConvoyRush.GmServer.Report;

/// <summary>
/// GET /report: the studio's report page, for the holder of the admin token only. Without the token
/// (or on a server that has none) it answers 401 and asks a browser for it; an address that sent
/// too many wrong tokens gets 429 for a while.
/// </summary>
internal sealed class ReportEndpoint(ReportQueries queries, TimeProvider time, AdminGate gate)
{
    public const string Path = "/report";

    public async Task HandleAsync(HttpContext context)
    {
        var response = context.Response;
        response.Headers.CacheControl = "no-store";
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }
        if (!await gate.AdmitAsync(context))
            return;
        var games = await queries.AllGamesAsync(context.RequestAborted);
        response.ContentType = "text/html; charset=utf-8";
        response.Headers.XContentTypeOptions = "nosniff";
        // The page has no script and needs none: a stored text that slipped through could not run.
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        await response.WriteAsync(ReportPage.Render(games, time.GetUtcNow()), context.RequestAborted);
    }
}

/// <summary>The admin token the report page is opened with; null leaves the page off.</summary>
internal sealed record ReportAccess(string? Token);
