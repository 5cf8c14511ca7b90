using Microsoft.AspNetCore.Http;

namespace ConvoyRush.GmServer.Report;

/// <summary>
/// GET /report: the studio's report page, for the holder of the admin token only. Without the token
/// (or on a server that has none) it answers 401 and asks a browser for it.
/// </summary>
internal sealed class ReportEndpoint(ReportQueries queries, TimeProvider time, ReportAccess access)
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
        if (!AdminToken.Matches(access.Token, context.Request.Headers.Authorization))
        {
            response.StatusCode = StatusCodes.Status401Unauthorized;
            response.Headers.WWWAuthenticate = "Basic realm=\"GM report\", charset=\"UTF-8\"";
            response.ContentType = "text/plain; charset=utf-8";
            await response.WriteAsync(access.Token is null
                ? "The report page is off: the server was started without an admin token."
                : "The report page needs the admin token.", context.RequestAborted);
            return;
        }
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
