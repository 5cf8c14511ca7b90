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
        var request = GmPost.Send(GmEndpoints.DesignEvents, form);
        request.Completed += answered => done(AnswerOf(answered, batch.Count));
    }

    private static CollectorAnswer AnswerOf(WebRequest request, int count)
    {
        if (GmPost.Succeeded(GmEndpoints.DesignEvents, request, out var result))
        {
            // The server kept the valid events and refused the rest for good: the batch is done with.
            if (Number(result, GmAnswer.RefusedEventsMember) is > 0 and var refused)
                ZolRuntime.World.Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "The collector stored {0} of a batch of {1} design events and refused {2} it can never store.", count - refused, count, refused));
            return CollectorAnswer.Accepted;
        }
        // A refusal comes with an error status: its code is in the body all the same.
        if (result is null && request.Body.Length > 0)
            ZolGmHelper.GetServerResult(request.Body, out result);
        var code = Number(result, GmAnswerMembers.ServerReturnCode);
        if (request.StatusCode == 404 || code == (int)ServerReturnCode.UnknownEndpoint)
            return CollectorAnswer.NoCollector;
        // Only a refusal of the batch itself is final; a wrong key, an unknown game or player is the
        // deployment's to fix, and the events wait for that.
        return code is (int)ServerReturnCode.MalformedRequest or (int)ServerReturnCode.BodyTooLarge
            ? CollectorAnswer.Refused
            : CollectorAnswer.Unavailable;
    }

    private static int? Number(Dictionary<string, object?>? result, string member) =>
        result is not null && result.TryGetValue(member, out var value)
        && int.TryParse(ZolGmHelper.TextOf(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : null;
}
