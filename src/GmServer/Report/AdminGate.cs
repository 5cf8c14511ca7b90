using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;

namespace ConvoyRush.GmServer.Report;

/// <summary>
/// The door of the admin pages: the admin token, with wrong tries counted per remote address. An
/// address that has used up its tries is refused (429) until they grow back, its right token too,
/// so that guessing stays slow; every other address keeps its own tries and is never held up.
/// </summary>
internal sealed class AdminGate(ReportAccess access) : IDisposable
{
    /// <summary>Wrong tokens an address may send at once before it must wait.</summary>
    public const int FailuresAllowed = 10;

    /// <summary>How often an address gets one more try back.</summary>
    public static readonly TimeSpan TryRegained = TimeSpan.FromSeconds(6);

    private readonly PartitionedRateLimiter<IPAddress> _failures = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
        RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = FailuresAllowed,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TryRegained,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    /// <summary>Whether the request is a read (GET or HEAD) that carries the token; when not, the refusal has been written.</summary>
    public async Task<bool> AdmitAsync(HttpContext context)
    {
        var address = Address(context);
        var response = context.Response;
        // What the admin pages show is as of the moment asked, and for the token's holder only.
        response.Headers.CacheControl = "no-store";
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return false;
        }
        if (_failures.GetStatistics(address)?.CurrentAvailablePermits == 0)
        {
            await RefuseAsync(response, StatusCodes.Status429TooManyRequests, "Too many wrong admin tokens from this address; try again later.", context.RequestAborted);
            return false;
        }
        if (AdminToken.Matches(access.Token, context.Request.Headers.Authorization))
            return true;
        using var lease = _failures.AttemptAcquire(address);
        if (!lease.IsAcquired)
        {
            await RefuseAsync(response, StatusCodes.Status429TooManyRequests, "Too many wrong admin tokens from this address; try again later.", context.RequestAborted);
            return false;
        }
        response.Headers.WWWAuthenticate = "Basic realm=\"GM report\", charset=\"UTF-8\"";
        await RefuseAsync(response, StatusCodes.Status401Unauthorized, access.Token is null
            ? "The report page is off: the server was started without an admin token."
            : "The report page needs the admin token.", context.RequestAborted);
        return false;
    }

    private static async Task RefuseAsync(HttpResponse response, int status, string message, CancellationToken cancellationToken)
    {
        response.StatusCode = status;
        if (status == StatusCodes.Status429TooManyRequests)
            response.Headers.RetryAfter = ((int)TryRegained.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        response.ContentType = "text/plain; charset=utf-8";
        await response.WriteAsync(message, cancellationToken);
    }

    /// <summary>The remote address, an IPv4 client on a dual-stack socket counted as its IPv4 address.</summary>
    private static IPAddress Address(HttpContext context) => context.Connection.RemoteIpAddress is { } remote
        ? remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote
        : IPAddress.None;

    public void Dispose() => _failures.Dispose();
}
