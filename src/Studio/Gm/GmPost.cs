using System.Globalization;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Studio.Gm;

/// <summary>
/// The one way a request reaches the backend. Every post carries the envelope, so it never follows a
/// redirect (the key goes to the tracker endpoint and nowhere else), has the continue handshake off,
/// reads at most <see cref="MaxAnswerBytes"/> of an answer, and takes its time-out, framing and
/// success test from the endpoint's row in <see cref="GmEndpoints"/>.
/// </summary>
internal static class GmPost
{
    /// <summary>The longest answer read; the backend's answers are a few hundred bytes.</summary>
    public const int MaxAnswerBytes = 1024 * 1024;

    /// <summary>Posts <paramref name="form"/> to <paramref name="endpoint"/>; <paramref name="afterFailure"/> when an earlier attempt has failed.</summary>
    public static WebRequest Send(GmEndpoint endpoint, GmForm form, bool afterFailure = false)
    {
        var request = ZolRuntime.World.Services.PostForm(endpoint.UrlUnder(ZolGm.ZolGmTrackerUrl), form, OptionsFor(endpoint, afterFailure));
        request.Completed += done =>
        {
            if (IsRedirect(done))
                ZolRuntime.World.Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "{0} answered {1} with a redirect, which is not followed: the request failed.", endpoint.Path, done.StatusCode));
        };
        return request;
    }

    public static WebRequestOptions OptionsFor(GmEndpoint endpoint, bool afterFailure = false) => new()
    {
        Timeout = endpoint.TimeoutFor(afterFailure),
        ExpectContinue = false,
        ChunkedTransfer = endpoint.ChunkedTransferOff ? false : null,
        FollowRedirects = false,
        MaxResponseBytes = MaxAnswerBytes,
        ReadAnswer = endpoint.Answer != GmAnswerHandling.NotRead,
    };

    /// <summary>
    /// The endpoint's success test. <paramref name="result"/> is the answer object where the test
    /// parses one (also on a refused code), else null. For the progress endpoint, true means the batch
    /// is done with: taken, or refused for good. A redirect is no answer of the backend's: never a success.
    /// </summary>
    public static bool Succeeded(GmEndpoint endpoint, WebRequest request, out Dictionary<string, object?>? result)
    {
        result = null;
        if (IsRedirect(request))
            return false;
        switch (endpoint.Answer)
        {
            case GmAnswerHandling.Status:
                return request.StatusCode == 200;
            case GmAnswerHandling.StatusAndEnvelope:
                return request.StatusCode == 200 && ZolGmHelper.GetServerResult(request.Body, out result);
            case GmAnswerHandling.Progress:
                ZolGmHelper.GetServerResult(request.Body, out result);
                return !AsksAgain(result);
            default:
                throw new InvalidOperationException($"The answer of {endpoint.Path} is not read.");
        }
    }

    /// <summary>No answer object, or the code -1: the backend did not take the request and asks for it again.</summary>
    private static bool AsksAgain(Dictionary<string, object?>? result)
    {
        if (result is null || !result.TryGetValue(GmAnswerMembers.ServerReturnCode, out var code))
            return true;
        return int.TryParse(ZolGmHelper.TextOf(code), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            && value == (int)ServerReturnCode.TryAgainLater;
    }

    private static bool IsRedirect(WebRequest request) => request.StatusCode is >= 300 and < 400;
}
