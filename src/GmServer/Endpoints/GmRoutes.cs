/*
 * Builds the request pipeline and turns what the endpoints return or throw into HTTP answers. The
 * public Map runs once at start: it installs the exception handler, creates the endpoint objects
 * and binds each path to a handler method. A game request passes through the private Map into
 * AnswerAsync, which checks the HTTP method, has GmRequestReader read the request and then runs
 * the handler. Handlers refuse a request by throwing GmRequestException, which AnswerAsync logs
 * and converts. What it does not catch goes on to the exception handler.
 */
using ConvoyRush.Gm.Protocol;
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
    /// <summary>
    /// The shape the endpoint methods share, so that one wrapper serves them all. The result is the
    /// success answer; a refusal is thrown.
    /// </summary>
    private delegate Task<IResult> Handler(GmRequest request, CancellationToken cancellationToken);

    public static void Map(WebApplication app)
    {
        // Registered before the routes because this middleware only covers what runs after it in
        // the pipeline.
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // A fault of ours: logged with its stack by the middleware, answered so the client sends again.
            ExceptionHandler = context => GmAnswers.Failure(ServerReturnCode.TryAgainLater, StatusCodes.Status500InternalServerError,
                "The server failed on this request; send it again later.").ExecuteAsync(context),
        });

        var services = app.Services;
        // CreateInstance fills the constructors from the container without these types being
        // registered there. Each object is created once and serves concurrent requests, so it must
        // keep no state of a single request in its fields.
        var reader = ActivatorUtilities.CreateInstance<GmRequestReader>(services);
        var registration = ActivatorUtilities.CreateInstance<RegistrationEndpoint>(services);
        var reports = ActivatorUtilities.CreateInstance<ReportEndpoints>(services);
        var logger = services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(GmRoutes));

        // A protocol endpoint is reachable only through a line here; without one its path ends in
        // the fallback's 404.
        Map(app, reader, logger, GmEndpoints.Initialize, registration.HandleAsync);
        Map(app, reader, logger, GmEndpoints.UpdatePlayerProgress, reports.UpdatePlayerProgressAsync);
        Map(app, reader, logger, GmEndpoints.UpdateSession, reports.UpdateSessionAsync);
        Map(app, reader, logger, GmEndpoints.UpdateSessionData, reports.UpdateSessionDataAsync);
        Map(app, reader, logger, GmEndpoints.UpdateSessionDataSuccess, reports.UpdateSessionDataSuccessAsync);
        Map(app, reader, logger, GmEndpoints.Payment, reports.PaymentAsync);
        Map(app, reader, logger, GmEndpoints.UpdatePlayerPushAttributes, reports.UpdatePlayerPushAttributesAsync);
        Map(app, reader, logger, GmEndpoints.UpdatePlayerAbTestAttributes, reports.UpdatePlayerAbTestAttributesAsync);
        Map(app, reader, logger, GmEndpoints.UpdatePlayerAdvertiserId, reports.UpdatePlayerAdvertiserIdAsync);
        Map(app, reader, logger, GmEndpoints.Performance, reports.PerformanceAsync);
        Map(app, reader, logger, GmEndpoints.DesignEvents, reports.DesignEventsAsync);

        // The report page is mapped directly, without AnswerAsync: the POST check, the request
        // reader and the refusal handling do not apply to it.
        var report = ActivatorUtilities.CreateInstance<ReportEndpoint>(services);
        app.Map(ReportEndpoint.Path, report.HandleAsync);

        // The fallback runs only when no route matches. A GET on a known game path does not get
        // here, since those routes match every method; AnswerAsync answers it with 405.
        app.MapFallback(context => GmAnswers.Failure(ServerReturnCode.UnknownEndpoint, StatusCodes.Status404NotFound,
            $"There is no endpoint {context.Request.Method} {context.Request.Path}.").ExecuteAsync(context));
    }

    // Plain request delegates: no per-route handler code is generated at start, which keeps the
    // embedded server's start short.
    private static void Map(IEndpointRouteBuilder routes, GmRequestReader reader, ILogger logger, GmEndpoint endpoint, Handler handler) =>
        routes.Map(endpoint.Path, async context =>
        {
            // The answer is executed outside AnswerAsync's try block, so a failure while writing
            // it goes to the exception handler and is not taken for a refusal by the handler.
            var answer = await AnswerAsync(context, reader, logger, endpoint, handler);
            await answer.ExecuteAsync(context);
        });

    private static async Task<IResult> AnswerAsync(HttpContext context, GmRequestReader reader, ILogger logger, GmEndpoint endpoint, Handler handler)
    {
        if (!HttpMethods.IsPost(context.Request.Method))
        {
            return GmAnswers.Failure(ServerReturnCode.MalformedRequest, StatusCodes.Status405MethodNotAllowed,
                $"{endpoint.Path} takes POST only, not {context.Request.Method}.");
        }
        try
        {
            // Both calls are awaited inside the try block. Returning the handler's task without
            // awaiting it would let its exceptions escape the catch clauses below.
            var request = await reader.ReadAsync(context, endpoint);
            return await handler(request, context.RequestAborted);
        }
        catch (GmRequestException refused)
        {
            // Credentials that do not match are worth an operator's look; the rest is a client's mistake.
            var level = refused.Code is ServerReturnCode.UnknownGame or ServerReturnCode.WrongSecretKey ? LogLevel.Warning : LogLevel.Information;
            ServerLog.Refused(logger, level, endpoint.Path, context.Connection.RemoteIpAddress, refused.Code, refused.Message);
            return GmAnswers.Failure(refused.Code, refused.StatusCode, refused.Message);
        }
        catch (Exception exception) when (SqlDialect.IsTransient(exception) && !context.RequestAborted.IsCancellationRequested)
        {
            // The filter lets two cases pass on: failures that are not transient, and any failure
            // after the client has gone, when nobody is left to send the request again.
            ServerLog.TransientFailure(logger, exception, endpoint.Path);
            return GmAnswers.TryAgainLater();
        }
    }
}
