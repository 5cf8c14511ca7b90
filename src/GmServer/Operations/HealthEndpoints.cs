using System.Data.Common;
using ConvoyRush.GmServer.Storage;
using Microsoft.AspNetCore.Http;

namespace ConvoyRush.GmServer.Operations;

/// <summary>
/// The checks a load balancer or an orchestrator asks, without a token: GET /healthz answers while
/// the process serves, GET /readyz only while the database answers within <see cref="ReadyTimeout"/>.
/// </summary>
internal sealed class HealthEndpoints(GmStore store, GmMetrics metrics, TimeProvider time)
{
    public const string LivePath = "/healthz";
    public const string ReadyPath = "/readyz";

    public static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(2);

    public Task LiveAsync(HttpContext context) => IsRead(context)
        ? AnswerAsync(context, StatusCodes.Status200OK, "ok")
        : AnswerAsync(context, StatusCodes.Status405MethodNotAllowed, "GET or HEAD only");

    public async Task ReadyAsync(HttpContext context)
    {
        if (!IsRead(context))
        {
            await AnswerAsync(context, StatusCodes.Status405MethodNotAllowed, "GET or HEAD only");
            return;
        }
        using var timeout = new CancellationTokenSource(ReadyTimeout, time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, context.RequestAborted);
        var check = store.CheckReadableAsync(either.Token);
        try
        {
            // A database that does not answer may not heed the cancellation either (its driver waits
            // on its own time-outs), so the answer does not wait for the check to end.
            await check.WaitAsync(ReadyTimeout, time, context.RequestAborted);
        }
        catch (Exception exception) when (!context.RequestAborted.IsCancellationRequested
            && exception is DbException or OperationCanceledException or TimeoutException or IOException)
        {
            _ = check.ContinueWith(static late => _ = late.Exception, TaskScheduler.Default);
            metrics.DatabaseError();
            await AnswerAsync(context, StatusCodes.Status503ServiceUnavailable,
                $"not ready: the database did not answer within {ReadyTimeout.TotalSeconds:0} s");
            return;
        }
        await AnswerAsync(context, StatusCodes.Status200OK, "ready");
    }

    private static bool IsRead(HttpContext context) => HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method);

    private static async Task AnswerAsync(HttpContext context, int status, string text)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.Headers.CacheControl = "no-store";
        response.ContentType = "text/plain; charset=utf-8";
        await response.WriteAsync(text, context.RequestAborted);
    }
}
