/*
 * Checks and stores what game clients report about play, sessions, payments, devices and design
 * events. By the time a method runs, the envelope has been checked and the request names a known
 * game. Each method reads its fields, which throws on a bad value, then makes one store call and
 * builds the answer. Where the store call returns a bool, false means the game has no such player
 * and turns into UnknownPlayer. Batches are checked in full before the store is called, so one bad
 * record refuses its whole batch; design events are the exception and lose only the bad ones.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.GmServer.Endpoints;

/// <summary>
/// The nine report endpoints and the analytics collector: each checks its fields and stores what it received. Reports of a
/// player the game does not know are refused with <see cref="ServerReturnCode.UnknownPlayer"/>.
/// </summary>
internal sealed class ReportEndpoints(GmStore store, ILogger<ReportEndpoints> logger)
{
    /// <summary>The length a receipt or a push token may have.</summary>
    private const int LongText = 64 * 1024;

    /// <summary>The longest a level run or a session record can last and still count: a day.</summary>
    public const int MaxSecondsPerRun = 86_400;

    /// <summary>
    /// Applies both to keys sent with session records and to keys acknowledged later, so a key that
    /// could be stored can also be acknowledged.
    /// </summary>
    private const int MaxRecordKeyLength = 128;
    private const int MaxSessionKeys = 1000;
    private const int MaxDesignEvents = 1000;

    /// <summary>
    /// Stores a batch of level-progress records for one player. The loop ends before the store is
    /// called, so a bad record at the end of the array leaves nothing stored from the ones before
    /// it.
    /// </summary>
    public async Task<IResult> UpdatePlayerProgressAsync(GmRequest request, CancellationToken cancellationToken)
    {
        var playerId = request.Fields.Long(GmFields.PlayerId);
        // The text gets no length limit of its own (int.MaxValue); the limit on the request body
        // is what bounds the batch.
        var records = ParseJson(request.Fields.Text(GmFields.Progress, int.MaxValue), GmFields.Progress,
            GmJsonContext.Default.ListProgressRecord, "a JSON array of progress records");
        foreach (var record in records)
        {
            // JSON such as [null] parses without error into a list with a null entry, so this must
            // come before the record's members are read.
            if (record is null)
                throw GmRequestException.Malformed($"The field \"{GmFields.Progress}\" holds a null record.");
            if (!StepNames.IsValid(record.StepName))
                throw GmRequestException.Malformed(
                    $"A progress record's \"stepName\" must be \"{StepNames.GameStart}\" or \"L\" and a level of at least three digits, not \"{FormFields.Shorten(record.StepName ?? "null")}\".");
            // Must come before the duration check, whose upper bound is built from stepCount: 3
            // runs allow up to 259,200 seconds. That product is computed as a long because from
            // 24,856 runs on it no longer fits an int.
            if (record.StepCount < 1 || record.Status is not (0 or 1))
                throw GmRequestException.Malformed(
                    $"The progress record \"{record.StepName}\" needs a \"stepCount\" of at least 1 and a \"status\" of 0 or 1.");
            // A record adds up runs, each a day at most; a tighter bound would drop real runs with their batch.
            if (record.StepDuration < 0 || record.StepDuration > (long)record.StepCount * MaxSecondsPerRun)
                throw GmRequestException.Malformed(
                    $"The progress record \"{record.StepName}\" needs a \"stepDuration\" of 0 to {MaxSecondsPerRun} seconds for each of its {record.StepCount} runs, not {record.StepDuration}.");
        }
        if (!await store.AddProgressAsync(request.Game.GameId, playerId, records, cancellationToken))
            throw UnknownPlayer(request, playerId);
        return GmAnswers.Success();
    }

    /// <summary>
    /// Adds one session's length and ad counts to a player. The four numbers are read before the
    /// store is called, and a negative one refuses the report.
    /// </summary>
    public async Task<IResult> UpdateSessionAsync(GmRequest request, CancellationToken cancellationToken)
    {
        var playerId = request.Fields.Long(GmFields.PlayerId);
        var fields = request.Fields;
        var session = new SessionReport(
            fields.Int(GmFields.Duration, min: 0),
            fields.Int(GmFields.RewardedWatched, min: 0),
            fields.Int(GmFields.InterstitialWatched, min: 0),
            fields.Int(GmFields.BannerWatched, min: 0));
        if (!await store.AddSessionAsync(request.Game.GameId, playerId, session, cancellationToken))
            throw UnknownPlayer(request, playerId);
        return GmAnswers.Success();
    }

    /// <summary>Stores the session records and answers the keys it has taken (also those taken on an earlier send).</summary>
    public async Task<IResult> UpdateSessionDataAsync(GmRequest request, CancellationToken cancellationToken)
    {
        var playerId = request.Fields.Long(GmFields.PlayerId);
        var container = ParseJson(request.Fields.Text(GmFields.SessionData, int.MaxValue), GmFields.SessionData,
            GmJsonContext.Default.SessionDataContainer, "a JSON object with the array \"impressionDataList\"");
        // An object without the array, such as {}, is refused here, while an empty array passes
        // and still reaches the store, which tells whether the player exists.
        var records = container.ImpressionDataList
            ?? throw GmRequestException.Malformed($"The field \"{GmFields.SessionData}\" has no \"impressionDataList\" array.");
        foreach (var record in records)
        {
            if (record is null || string.IsNullOrEmpty(record.Key) || record.Key.Length > MaxRecordKeyLength)
                throw GmRequestException.Malformed($"A session record's \"k\" must be 1 to {MaxRecordKeyLength} characters.");
            if (record.Duration < 0)
                throw GmRequestException.Malformed($"The session record \"{record.Key}\" has a negative duration.");
            // Throws when the impression text is null or no JSON object, so the concatenation on
            // the next line works with real text.
            CheckImpressions(record);
            FormFields.RequireNoNul(record.Key + record.ImpressionData, $"The session record \"{record.Key}\"");
        }
        if (!await store.AddSessionRecordsAsync(request.Game.GameId, playerId, records, cancellationToken))
            throw UnknownPlayer(request, playerId);
        // A key that occurs twice in the batch is answered once: records a, b, a give the keys a,
        // b. The comparison is ordinal, so "a" and "A" stay two keys.
        return GmAnswers.SuccessWithKeys(records.Select(record => record.Key).Distinct(StringComparer.Ordinal).ToList());
    }

    /// <summary>
    /// Takes the client's confirmation of the keys that UpdateSessionDataAsync answered. It reads
    /// no player id and goes by game and key alone, so it has no unknown-player answer.
    /// </summary>
    public async Task<IResult> UpdateSessionDataSuccessAsync(GmRequest request, CancellationToken cancellationToken)
    {
        // Blank entries vanish and spaces around a key are cut, so "a, ,b," gives the two keys a
        // and b. The limit below counts what is left.
        var keys = request.Fields.Text(GmFields.Keys, int.MaxValue)
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (keys.Length > MaxSessionKeys)
            throw GmRequestException.Malformed($"The field \"{GmFields.Keys}\" holds more than {MaxSessionKeys} keys.");
        if (keys.Any(key => key.Length > MaxRecordKeyLength))
            throw GmRequestException.Malformed($"A key in \"{GmFields.Keys}\" is longer than {MaxRecordKeyLength} characters.");
        await store.AcknowledgeSessionRecordsAsync(request.Game.GameId, keys, cancellationToken);
        return GmAnswers.Success();
    }

    /// <summary>
    /// Stores one purchase. The receipt must be present and not empty, up to 65,536 characters;
    /// price and currency may be missing, and the report is stored without them.
    /// </summary>
    public async Task<IResult> PaymentAsync(GmRequest request, CancellationToken cancellationToken)
    {
        var playerId = request.Fields.Long(GmFields.PlayerId);
        var fields = request.Fields;
        var payment = new PaymentReport(
            fields.Flag(GmFields.IsSubscription),
            fields.NonEmptyText(GmFields.Receipt, LongText),
            fields.OptionalDecimalText(GmFields.Price),
            fields.OptionalText(GmFields.Currency),
            fields.Flag(GmFields.UserInitiated));
        if (!await store.AddPaymentAsync(request.Game.GameId, playerId, payment, cancellationToken))
            throw UnknownPlayer(request, playerId);
        return GmAnswers.Success();
    }

    /// <summary>
    /// Not async, so a bad token throws at the call itself and not from the returned task.
    /// AnswerAsync makes the call inside its try, so the refusal is answered either way.
    /// </summary>
    public Task<IResult> UpdatePlayerPushAttributesAsync(GmRequest request, CancellationToken cancellationToken)
    {
        var pushToken = request.Fields.NonEmptyText(GmFields.PushToken, LongText);
        return UpdatePlayerAsync(request, (gameId, playerId) => store.SetPushTokenAsync(gameId, playerId, pushToken, cancellationToken));
    }

    /// <summary>
    /// Both numbers are read before UpdatePlayerAsync runs, so the id and the group are stored
    /// together or not at all.
    /// </summary>
    public Task<IResult> UpdatePlayerAbTestAttributesAsync(GmRequest request, CancellationToken cancellationToken)
    {
        var abTestId = request.Fields.Int(GmFields.AbTestId, min: 0);
        var abTestGroup = request.Fields.Int(GmFields.AbTestGroup, min: 0);
        return UpdatePlayerAsync(request, (gameId, playerId) => store.SetAbTestAsync(gameId, playerId, abTestId, abTestGroup, cancellationToken));
    }

    public Task<IResult> UpdatePlayerAdvertiserIdAsync(GmRequest request, CancellationToken cancellationToken)
    {
        var advertiserId = request.Fields.NonEmptyText(GmFields.AdvertiserId);
        return UpdatePlayerAsync(request, (gameId, playerId) => store.SetAdvertiserIdAsync(gameId, playerId, advertiserId, cancellationToken));
    }

    /// <summary>
    /// Stores a device's frame-rate measurement for the game as a whole. No player id is read, so
    /// the unknown-player refusal does not occur here.
    /// </summary>
    public async Task<IResult> PerformanceAsync(GmRequest request, CancellationToken cancellationToken)
    {
        var fields = request.Fields;
        var report = new PerformanceReport(
            fields.Text(GmFields.DeviceModel),
            fields.Text(GmFields.DeviceOs),
            fields.Int(GmFields.QualitySetting, min: 1, max: 10),
            // -1 stands for a frame rate that was never measured.
            fields.Int(GmFields.InitialFps, min: -1),
            fields.Int(GmFields.FinalFps, min: 0));
        await store.AddPerformanceAsync(request.Game.GameId, report, cancellationToken);
        return GmAnswers.Success();
    }

    /// <summary>
    /// Stores a batch of the analytics collector's design events; a key the player sent before is not
    /// stored again. An ill-formed event is dropped alone and counted in the answer's "refused": the
    /// client removes a batch once it is taken, so refusing it whole would lose its good events.
    /// </summary>
    public async Task<IResult> DesignEventsAsync(GmRequest request, CancellationToken cancellationToken)
    {
        var playerId = request.Fields.Long(GmFields.PlayerId);
        // Parsed into raw elements first, so that an event of the wrong shape can be dropped alone
        // in ValidDesignEvent. Text that is not a JSON array still refuses the whole request.
        var events = ParseJson(request.Fields.Text(GmFields.DesignEvents, int.MaxValue), GmFields.DesignEvents,
            ServerJsonContext.Default.ListJsonElement, "a JSON array of design events");
        // Counts the events as sent, before ill-formed ones are dropped, so 1001 events are
        // refused even if some of them would not be stored.
        if (events.Count > MaxDesignEvents)
            throw GmRequestException.Malformed($"The field \"{GmFields.DesignEvents}\" holds more than {MaxDesignEvents} events.");
        var valid = new List<DesignEventRecord>(events.Count);
        foreach (var element in events)
        {
            if (ValidDesignEvent(element) is { } record)
                valid.Add(record);
        }
        // With 5 events of which 2 are ill-formed, valid holds 3 and refused is 2. Events the
        // store skips because their key is known are not part of this number.
        var refused = events.Count - valid.Count;
        // Called with no event too: the store's answer is also whether the game has this player.
        if (!await store.AddDesignEventsAsync(request.Game.GameId, playerId, valid, cancellationToken))
            throw UnknownPlayer(request, playerId);
        // Logged only after the store has accepted the player, so a request refused for an unknown
        // player leaves no such entry.
        if (refused > 0)
            ServerLog.DesignEventsRefused(logger, refused, events.Count, request.Game.GameId, playerId);
        return GmAnswers.SuccessWithRefused(refused);
    }

    /// <summary>The event an array element holds, or null when it is not one the collector stores.</summary>
    private static DesignEventRecord? ValidDesignEvent(JsonElement element)
    {
        DesignEventRecord? record;
        try
        {
            // An element that is no object, such as 5 or null, becomes null without an attempt to
            // read it. An object whose members have the wrong types throws JsonException and is
            // dropped by the catch.
            record = element.ValueKind == JsonValueKind.Object ? element.Deserialize(GmJsonContext.Default.DesignEventRecord) : null;
        }
        catch (JsonException)
        {
            return null;
        }
        // The id must have 1 to MaxIdLength characters and no NUL, and the time must not be
        // negative. An event failing any of these counts as refused.
        return record is not null && !string.IsNullOrEmpty(record.Id) && record.Id.Length <= DesignEventRecord.MaxIdLength
            && !record.Id.Contains('\0', StringComparison.Ordinal) && record.Time >= 0
            ? record
            : null;
    }

    /// <summary>
    /// Shared end of the methods that set one attribute of a player: reads the player id, runs the
    /// update and turns its false into the unknown-player refusal. The callers read their own
    /// fields first, so a bad field is reported before a bad player id.
    /// </summary>
    private static async Task<IResult> UpdatePlayerAsync(GmRequest request, Func<int, long, Task<bool>> update)
    {
        var playerId = request.Fields.Long(GmFields.PlayerId);
        return await update(request.Game.GameId, playerId) ? GmAnswers.Success() : throw UnknownPlayer(request, playerId);
    }

    /// <summary>
    /// Only builds the exception. The callers write the throw themselves, which lets the compiler
    /// see that the method ends there.
    /// </summary>
    private static GmRequestException UnknownPlayer(GmRequest request, long playerId) =>
        new(ServerReturnCode.UnknownPlayer, StatusCodes.Status400BadRequest,
            $"Game {request.Game.GameId} has no player with id {playerId}.");

    /// <summary>
    /// Reads a JSON field or refuses the request with a message saying what was expected. A result
    /// is never null, but entries and members inside it still can be, so callers check those
    /// themselves.
    /// </summary>
    private static T ParseJson<T>(string text, string field, JsonTypeInfo<T> type, string expected) where T : class
    {
        try
        {
            // The text "null" is valid JSON and parses to null without an exception, hence the
            // separate refusal. That refusal is no JsonException, so the catch below does not wrap
            // it again.
            return JsonSerializer.Deserialize(text, type) ?? throw GmRequestException.Malformed($"The field \"{field}\" is null, not {expected}.");
        }
        catch (JsonException exception)
        {
            throw GmRequestException.Malformed($"The field \"{field}\" is not {expected}: {exception.Message}");
        }
    }

    /// <summary>
    /// A record's "i": the text of an impression container, "{}" when no ad was shown. Counts and
    /// revenue are what the report adds up, so a negative or endless one is refused here.
    /// </summary>
    private static void CheckImpressions(SessionDataRecord record)
    {
        ImpressionDataContainer? container;
        try
        {
            // Deserialize throws ArgumentNullException on null text, which the catch does not
            // cover, so null is sorted out first. A missing text, broken JSON and the text "null"
            // all end as a null container and get the same refusal.
            container = record.ImpressionData is null ? null : JsonSerializer.Deserialize(record.ImpressionData, GmJsonContext.Default.ImpressionDataContainer);
        }
        catch (JsonException)
        {
            container = null;
        }
        if (container is null)
            throw GmRequestException.Malformed($"The session record \"{record.Key}\" has an \"i\" that is not the text of a JSON object of impressions.");
        // A container without the list, such as "{}", counts as no impressions and passes.
        foreach (var impression in container.ImpressionDataList ?? [])
        {
            // The finiteness test is needed beside the sign test: NaN < 0 is false, so NaN would
            // pass the sign test and then spoil any sum it enters.
            if (impression is null || impression.WatchCount < 0 || !float.IsFinite(impression.AdRevenue) || impression.AdRevenue < 0)
                throw GmRequestException.Malformed(
                    $"The session record \"{record.Key}\" has an impression that is null or has a negative \"c\" or a \"r\" that is not a finite amount of at least 0.");
        }
    }
}
