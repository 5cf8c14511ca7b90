/*
 * Gives the protocol endpoints one shared path from HTTP request to measured answer. Map runs at
 * start: it installs the exception handler, builds the endpoint objects from the services and maps
 * their methods. A protocol request goes through the delegate in Routes.Map to AnswerAsync, which
 * has GmRequestReader check the envelope and then calls the handler. A refusal travels as a thrown
 * GmRequestException and becomes both the answer and the measured code; what AnswerAsync does not
 * catch ends in the exception handler. The report, health and metrics pages are mapped outside
 * this path.
 */
using System.Data.Common;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Operations;
using ConvoyRush.GmServer.Report;
using ConvoyRush.GmServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.GmServer.Endpoints;

/// <summary>
/// The server's routes: the ten endpoints, each behind the envelope check, and the answers to
/// everything that goes wrong. No answer ever carries a stack trace.
/// </summary>
internal static class GmRoutes
{
    private delegate Task<IResult> Handler(GmRequest request, CancellationToken cancellationToken);

    public static void Map(WebApplication app)
    {
        var services = app.Services;
        var metrics = services.GetRequiredService<GmMetrics>();
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // A fault of ours: logged with its stack by the middleware, answered so the client sends again.
            ExceptionHandler = context =>
            {
                // Transient database failures on protocol routes are counted in AnswerAsync and
                // stop there, so one failure is not counted twice.
                if (context.Features.Get<IExceptionHandlerFeature>()?.Error is DbException)
                    metrics.DatabaseError();
                return GmAnswers.Failure(ServerReturnCode.TryAgainLater, StatusCodes.Status500InternalServerError,
                    "The server failed on this request; send it again later.").ExecuteAsync(context);
            },
        });

        // One instance serves all requests to its routes, concurrently, so the endpoint objects
        // must keep no state of a single request.
        var registration = ActivatorUtilities.CreateInstance<RegistrationEndpoint>(services);
        var reports = ActivatorUtilities.CreateInstance<ReportEndpoints>(services);
        var routes = new Routes(app, ActivatorUtilities.CreateInstance<GmRequestReader>(services), metrics,
            services.GetRequiredService<TimeProvider>(), services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(GmRoutes)));

        routes.Map(GmEndpoints.Initialize, registration.HandleAsync);
        routes.Map(GmEndpoints.UpdatePlayerProgress, reports.UpdatePlayerProgressAsync);
        routes.Map(GmEndpoints.UpdateSession, reports.UpdateSessionAsync);
        routes.Map(GmEndpoints.UpdateSessionData, reports.UpdateSessionDataAsync);
        routes.Map(GmEndpoints.UpdateSessionDataSuccess, reports.UpdateSessionDataSuccessAsync);
        routes.Map(GmEndpoints.Payment, reports.PaymentAsync);
        routes.Map(GmEndpoints.UpdatePlayerPushAttributes, reports.UpdatePlayerPushAttributesAsync);
        routes.Map(GmEndpoints.UpdatePlayerAbTestAttributes, reports.UpdatePlayerAbTestAttributesAsync);
        routes.Map(GmEndpoints.UpdatePlayerAdvertiserId, reports.UpdatePlayerAdvertiserIdAsync);
        routes.Map(GmEndpoints.Performance, reports.PerformanceAsync);
        routes.Map(GmEndpoints.DesignEvents, reports.DesignEventsAsync);

        // Mapped on the app itself, not through Routes: these pages get no envelope check and no
        // entry from metrics.Request.
        var report = ActivatorUtilities.CreateInstance<ReportEndpoint>(services);
        app.Map(ReportEndpoint.Path, report.HandleAsync);
        app.Map(ReportEndpoint.JsonPath, report.HandleJsonAsync);
        var health = ActivatorUtilities.CreateInstance<HealthEndpoints>(services);
        app.Map(HealthEndpoints.LivePath, health.LiveAsync);
        app.Map(HealthEndpoints.ReadyPath, health.ReadyAsync);
        // GetService gives null when no exporter is registered; the path is then left unmapped and
        // a request for it gets the fallback's 404.
        if (services.GetService<MetricsEndpoint>() is { } exporter)
            app.Map(MetricsEndpoint.Path, exporter.HandleAsync);

        app.MapFallback(context =>
        {
            // Measured under one fixed name instead of the requested path, so the set of names
            // does not grow with whatever paths clients try.
            metrics.Request(GmMetrics.UnknownEndpoint, ServerReturnCode.UnknownEndpoint, TimeSpan.Zero);
            return GmAnswers.Failure(ServerReturnCode.UnknownEndpoint, StatusCodes.Status404NotFound,
                $"There is no endpoint {context.Request.Method} {context.Request.Path}.").ExecuteAsync(context);
        });
    }

    /// <summary>What every protocol route shares: the envelope check, the measurements, the log.</summary>
    private sealed class Routes(IEndpointRouteBuilder routes, GmRequestReader reader, GmMetrics metrics, TimeProvider time, ILogger logger)
    {
        // Plain request delegates: no per-route handler code is generated at start, which keeps the
        // embedded server's start short.
        public void Map(GmEndpoint endpoint, Handler handler) =>
            routes.Map(endpoint.Path, async context =>
            {
                var started = time.GetTimestamp();
                // What a request that ends in an exception is answered by the exception handler.
                var code = ServerReturnCode.TryAgainLater;
                try
                {
                    (var answer, code) = await AnswerAsync(context, endpoint, handler);
                    await answer.ExecuteAsync(context);
                }
                finally
                {
                    // Runs in a finally without a catch, so a failing request is measured too and
                    // its exception still travels on to the exception handler. The time includes
                    // writing the answer.
                    metrics.Request(endpoint.Path, code, time.GetElapsedTime(started));
                }
            });

        private async Task<(IResult Answer, ServerReturnCode Code)> AnswerAsync(HttpContext context, GmEndpoint endpoint, Handler handler)
        {
            // The route is mapped for every method, so a GET arrives here and is answered in the
            // protocol's own form before its body is read.
            if (!HttpMethods.IsPost(context.Request.Method))
            {
                return (GmAnswers.Failure(ServerReturnCode.MalformedRequest, StatusCodes.Status405MethodNotAllowed,
                    $"{endpoint.Path} takes POST only, not {context.Request.Method}."), ServerReturnCode.MalformedRequest);
            }
            try
            {
                var request = await reader.ReadAsync(context, endpoint);
                // Whatever a handler returns is measured as Success. A handler that refuses must
                // therefore throw GmRequestException, not return a failure answer.
                return (await handler(request, context.RequestAborted), ServerReturnCode.Success);
            }
            catch (GmRequestException refused)
            {
                // Credentials that do not match are worth an operator's look; the rest is a client's mistake.
                var level = refused.Code is ServerReturnCode.UnknownGame or ServerReturnCode.WrongSecretKey ? LogLevel.Warning : LogLevel.Information;
                // The same message goes to the log and to the client, so text put into a
                // GmRequestException must be fit for both.
                ServerLog.Refused(logger, level, endpoint.Path, context.Connection.RemoteIpAddress, refused.Code, refused.Message);
                return (GmAnswers.Failure(refused.Code, refused.StatusCode, refused.Message), refused.Code);
            }
            catch (Exception exception) when (SqlDialect.IsTransient(exception) && !context.RequestAborted.IsCancellationRequested)
            {
                // Reached only while the client is still connected. After an abort nobody would
                // read the answer, so the filter lets the exception pass.
                ServerLog.TransientFailure(logger, exception, endpoint.Path);
                metrics.DatabaseError();
                return (GmAnswers.TryAgainLater(), ServerReturnCode.TryAgainLater);
            }
        }
    }
}
