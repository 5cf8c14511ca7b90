using System.Globalization;
using System.Text.Json;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Studio.Analytics;

/// <summary>
/// Delivers the outside analytics service's design events to the GM server's collector endpoint
/// "/designEvents", with the backend client's envelope, at the tracker address the client uses. The
/// transfer runs off the main thread; the answer comes back on it.
/// </summary>
public sealed class GmDesignEventCollector : IDesignEventCollector
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public void Send(string userId, IReadOnlyList<QueuedDesignEvent> batch, Action<CollectorAnswer> done)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ArgumentNullException.ThrowIfNull(done);
        if (ZolGm.Config is null || ZolGm.ZolGmTrackerUrl.Length == 0)
        {
            done(CollectorAnswer.Unavailable);
            return;
        }
        var records = new List<DesignEventRecord>(batch.Count);
        foreach (var queued in batch)
            records.Add(new DesignEventRecord(queued.Key, queued.EventId, queued.UnixMilliseconds));
        var form = ZolGm.CreateRequest()
            .Add(GmFields.PlayerId, userId)
            .Add(GmFields.DesignEvents, JsonSerializer.Serialize(records, GmJsonContext.Default.ListDesignEventRecord));
        var request = ZolRuntime.World.PostForm(GmEndpoints.DesignEvents.UrlUnder(ZolGm.ZolGmTrackerUrl), form, new WebRequestOptions { Timeout = Timeout });
        request.Completed += answered => done(AnswerOf(answered));
    }

    private static CollectorAnswer AnswerOf(Engine.Platform.WebRequest request)
    {
        var accepted = ZolGmHelper.GetServerResult(request.Body, out var result);
        if (request.StatusCode == 200 && accepted)
            return CollectorAnswer.Accepted;
        var code = result is not null && result.TryGetValue(GmAnswerMembers.ServerReturnCode, out var member)
            && int.TryParse(ZolGmHelper.TextOf(member), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : int.MinValue;
        // Only a refusal of the batch itself is final; a wrong key, an unknown game or player is the
        // deployment's to fix, and the events wait for that.
        return code is (int)ServerReturnCode.MalformedRequest or (int)ServerReturnCode.BodyTooLarge
            ? CollectorAnswer.Refused
            : CollectorAnswer.Unavailable;
    }
}
