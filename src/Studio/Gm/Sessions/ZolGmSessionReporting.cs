/*
 * Turns active play time and watched ads into reports that outlast failed sends and restarts.
 * StopOrResume and the interval routine hand measured seconds to ReportSession, which adds them to
 * StoredDuration before it decides whether anything can go out. In the newer mode
 * ReportSessionForNewMarketing moves the stored seconds and impressions into a keyed record,
 * SendSessionData posts the stored records, and NotifyServerWithKeys follows on success. The
 * preferences carry the data between these steps, and _isSessionDataUpdateInProgress keeps two
 * sends from overlapping. The constructor hooks up the events, but nothing is sent until ZolGm is
 * initialized.
 */
using System.Collections;
using System.Globalization;
using ConvoyRush.Engine.Json;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Foundation.Utilities;
using ConvoyRush.Studio.Gm.Tracking;

namespace ConvoyRush.Studio.Gm.Sessions;

/// <summary>
/// Measures the time the player actively uses the game (the timer stops on pause and focus loss) and
/// collects the ads shown, and reports both every <see cref="SendSessionDataInterval"/> seconds and on
/// each stop. In the legacy mode the seconds and counters go to "/updateSession" unanswered; otherwise
/// they are packed into keyed session records, stored until "/updateSessionData" confirms them, and the
/// confirmed keys are then acknowledged through "/updateSessionDataSuccess".
/// </summary>
public sealed class ZolGmSessionReporting
{
    public const int RetryInterval = 10;
    public const int SendSessionDataInterval = 30;
    public const string RawImpressionDataKey = "gmRawImpressionData";
    public const string SentImpressionDataKey = "gmSentImpressionData";
    public const string UpdatedSessionDataKeys = "gmUpdatedSessionDataKeys";
    public const string DurationKey = "gmSessionDuration";
    public const string RetrySessionDataKey = "RetrySessionData";
    public const string RetrySessionSuccessDataKey = "RetrySessionSuccess";
    /// <summary>
    /// Stands for "nothing collected": ClearImpressions writes exactly this text and
    /// ReportSessionForNewMarketing compares with it, so both must keep using the same string.
    /// </summary>
    private const string EmptyJson = "{}";

    private readonly RealTimeCounter _stopwatch = new();
    private readonly Dictionary<string, ImpressionData> _impressionDataCollection = new(StringComparer.Ordinal);
    /// <summary>
    /// A buffer for serializing only: SaveAdWatched refills it from the dictionary before each
    /// write, so changes belong in the dictionary.
    /// </summary>
    private readonly ImpressionDataContainer _impressionContainer = new();
    /// <summary>
    /// Set by ReportSession and cleared wherever the update ends, in ReportSessionForNewMarketing
    /// or SendSessionData. An added exit that leaves it set would make ReportSession refuse later
    /// reports.
    /// </summary>
    private bool _isSessionDataUpdateInProgress;
    /// <summary>
    /// These three counters feed the legacy report alone and live in memory, while impressions are
    /// also written to the preferences.
    /// </summary>
    private int _rewardedCountInCurrentSession;
    private int _interstitialCountInCurrentSession;
    private int _bannerCountInCurrentSession;
    private IEnumerator? _sendSessionDataInIntervalEnumerator;

    public ZolGmSessionReporting()
    {
        LoadRawImpressions();
        ZolGmIDFAController.IDFANativeUiAuthorizationInitiated += (atStart, _, _) =>
        {
            if (atStart)
                _stopwatch.Stop();
        };
        ZolGmIDFAController.AuthorizationStatusChanged += _ => Resume();
        ZolGmControllerBase.DoAfterInitialized(() =>
        {
            ZolGmControllerBase.PauseStateChanged += paused => StopOrResume(stop: paused);
            ZolGmControllerBase.FocusStateChanged += focused => StopOrResume(stop: !focused);
            ZolGmControllerBase.ApplicationQuit += KeepSecondsOnQuit;
            _stopwatch.Start();
        });
        ZolGm.DoAfterInitialized(() =>
        {
            // Accept copies the backend's settings before it raises the event, so the mode read
            // here is already the backend's choice. Legacy mode starts no interval routine; its
            // reports come from StopOrResume.
            if (IsLegacy)
                return;
            // Sends what an earlier run left behind. The false matters: with true, zero stored
            // seconds would be logged as an error and the older records would not be sent.
            ReportSession(0, false);
            // Must follow ReportSession, which stops the interval routine on its way to sending.
            StartIntervalRoutine();
        });
    }

    public ZolLog Log { get; } = new("ZolGmSessionReporting", DebugLevels.Debug);

    /// <summary>Whether the active-time timer runs.</summary>
    public bool IsTiming => _stopwatch.IsRunning;

    private static bool IsLegacy => ZolGm.GameSettings?.LegacyMarketingEnabled == true;

    private static IPreferences Preferences => ZolRuntime.World.Preferences;

    /// <summary>Active seconds not yet packed into a record or sent.</summary>
    public static int StoredDuration
    {
        get => Preferences.ReadInt(DurationKey, 0, ZolRuntime.World.Log);
        private set => Preferences.SetInt(DurationKey, value);
    }

    /// <summary>Collects an impression: one entry per network and format, counts and revenue summed.</summary>
    public void SaveAdWatched(ImpressionData impressionData)
    {
        var key = impressionData.CollectionKey;
        if (_impressionDataCollection.TryGetValue(key, out var stored))
        {
            // Two impressions under one key, with counts 1 and 1 and revenues 0.02 and 0.03,
            // become one entry with count 2 and revenue 0.05.
            stored.WatchCount += impressionData.WatchCount;
            stored.AdRevenue += impressionData.AdRevenue;
            _impressionDataCollection[key] = stored;
        }
        else
        {
            _impressionDataCollection.Add(key, impressionData);
        }
        // The stored text is rebuilt from the whole dictionary each time, because
        // ReportSessionForNewMarketing packs that text and does not look at the dictionary.
        _impressionContainer.impressionDataList.Clear();
        _impressionContainer.impressionDataList.AddRange(_impressionDataCollection.Values);
        Preferences.SetString(RawImpressionDataKey, JsonUtility.ToJson(_impressionContainer));
    }

    /// <summary>Counts an ad of <paramref name="adFormat"/> for the legacy report and collects it as an impression of network "NaN".</summary>
    public void SaveAdWatched(AdFormat adFormat)
    {
        switch (adFormat)
        {
            case AdFormat.Banner:
                _bannerCountInCurrentSession++;
                break;
            case AdFormat.RewardedVideo:
                _rewardedCountInCurrentSession++;
                break;
            case AdFormat.Interstitial:
                _interstitialCountInCurrentSession++;
                break;
            default:
                Log.Error("Enter a valid AdFormat! Current AdFormat: " + adFormat);
                // Leaves before the shared call below, so an unknown format adds neither a counter
                // nor an impression.
                return;
        }
        // The arguments are the same for all three formats: one view, no revenue. Only the
        // counters above tell the formats apart.
        SaveAdWatched(new ImpressionData("NaN", null, 1, 0f));
        Log.Debug("Ad Watch is count");
    }

    /// <summary>
    /// Adds <paramref name="duration"/> seconds to the stored ones when <paramref name="updateDuration"/>,
    /// then, once the client is initialized, reports in the mode the backend chose.
    /// </summary>
    public void ReportSession(int duration, bool updateDuration)
    {
        // The seconds are stored before any check can return, so a report that cannot go out now
        // loses nothing. If 12 seconds arrive during a send, they wait in StoredDuration, and a
        // following report of 30 packs 42.
        if (updateDuration)
            StoredDuration += duration;
        if (!ZolGm.IsInitialized)
            return;
        if (IsLegacy)
        {
            ReportLegacySession();
            return;
        }
        // A second pass during a send would read the same unconfirmed records and post them again.
        if (_isSessionDataUpdateInProgress)
        {
            Log.Error("Task Is Already Running!");
            return;
        }
        _isSessionDataUpdateInProgress = true;
        ReportSessionForNewMarketing(updateDuration);
    }

    private void StopOrResume(bool stop)
    {
        if (!stop)
        {
            Resume();
            return;
        }
        // Pause and focus loss can both arrive for one interruption; the second finds the timer
        // stopped and returns, so the seconds are added once.
        if (!_stopwatch.IsRunning)
            return;
        _stopwatch.Stop();
        ReportSession(ElapsedWholeSeconds(), true);
    }

    /// <summary>The seconds since the last report are kept for the next run's first report instead of being lost with the process.</summary>
    private void KeepSecondsOnQuit()
    {
        // With the timer stopped by StopOrResume, its seconds are already in StoredDuration, and
        // adding them here would count them twice.
        if (!_stopwatch.IsRunning)
            return;
        _stopwatch.Stop();
        StoredDuration += ElapsedWholeSeconds();
        GmStorage.Flush();
    }

    private void Resume()
    {
        // A repeated resume event must not reset a timer that is running, or the seconds since its
        // start would vanish.
        if (_stopwatch.IsRunning)
            return;
        _stopwatch.Reset();
        _stopwatch.Start();
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 gives 12 and 13.5 gives 14. Anything up to half a
    /// second gives 0, which is reported only if earlier seconds are still stored.
    /// </summary>
    private int ElapsedWholeSeconds() => (int)Math.Round(_stopwatch.ElapsedSeconds, MidpointRounding.ToEven);

    private void StartIntervalRoutine()
    {
        // Stopping the previous routine first keeps a single one alive; two would each cut and
        // report the same timer.
        StopIntervalRoutine();
        _sendSessionDataInIntervalEnumerator = SendSessionDataInInterval();
        CoroutineController.StartCoroutine(_sendSessionDataInIntervalEnumerator);
    }

    /// <summary>
    /// Can be reached from inside the routine it stops: SendSessionDataInInterval calls
    /// ReportSession, which leads to ReportSessionForNewMarketing and here.
    /// </summary>
    private void StopIntervalRoutine()
    {
        if (_sendSessionDataInIntervalEnumerator is null)
            return;
        if (CoroutineController.IsCoroutineRunning(_sendSessionDataInIntervalEnumerator))
            CoroutineController.StopCoroutine(_sendSessionDataInIntervalEnumerator);
        _sendSessionDataInIntervalEnumerator = null;
    }

    private IEnumerator SendSessionDataInInterval()
    {
        var wait = new WaitSeconds(SendSessionDataInterval);
        while (true)
        {
            yield return wait;
            // A stopped timer's seconds were reported when it stopped, and the game is inactive:
            // reporting them again, or restarting the timer, would count time twice.
            if (!_stopwatch.IsRunning)
                continue;
            Log.Debug("Interval arrived. Send Session Data!");
            _stopwatch.Stop();
            // Read before Reset clears it. The timer restarts before the report, so time spent
            // reporting belongs to the next interval.
            var seconds = ElapsedWholeSeconds();
            _stopwatch.Reset();
            _stopwatch.Start();
            ReportSession(seconds, true);
        }
    }

    private void ReportLegacySession()
    {
        var duration = StoredDuration;
        // Returns before the counters are zeroed, so ads counted so far stay for the next legacy
        // report.
        if (duration <= 0)
        {
            Log.Error("Duration can NOT be lower than 1!");
            return;
        }
        var form = ZolGm.CreateRequest()
            .Add(GmFields.PlayerId, ZolGm.PlayerId)
            .Add(GmFields.Duration, duration)
            .Add(GmFields.RewardedWatched, _rewardedCountInCurrentSession)
            .Add(GmFields.InterstitialWatched, _interstitialCountInCurrentSession)
            .Add(GmFields.BannerWatched, _bannerCountInCurrentSession);
        GmPost.Send(GmEndpoints.UpdateSession, form);
        // The answer is not awaited; the counters start over as soon as the form is handed to
        // Send, so the next report holds only new ads.
        _rewardedCountInCurrentSession = 0;
        _interstitialCountInCurrentSession = 0;
        _bannerCountInCurrentSession = 0;
        ClearImpressions();
    }

    /// <summary>
    /// Zeroes StoredDuration too, which the name does not say. Call it only once seconds and
    /// impressions have been taken over by a form or a stored record.
    /// </summary>
    private void ClearImpressions()
    {
        _impressionDataCollection.Clear();
        Preferences.SetString(RawImpressionDataKey, EmptyJson);
        StoredDuration = 0;
    }

    /// <summary>Packs the stored seconds and impressions into a record, then sends every unconfirmed record.</summary>
    private void ReportSessionForNewMarketing(bool updateDuration)
    {
        var duration = StoredDuration;
        // Zero is an error only when the caller has just added seconds. At start and on a retry it
        // is normal, since older records may still need sending.
        if (updateDuration && duration <= 0)
        {
            Log.Error("Duration can NOT be lower than 1!");
            _isSessionDataUpdateInProgress = false;
            return;
        }
        // No tick should start another report during this send or the wait for its retry;
        // SendSessionData starts the routine again on success.
        StopIntervalRoutine();
        var records = ReadSentRecords();
        var rawImpressions = Preferences.GetString(RawImpressionDataKey, EmptyJson);
        // Either part is enough for a record: 30 seconds without ads, or 0 seconds with one
        // impression. With neither, only older records are sent.
        if (duration > 0 || rawImpressions != EmptyJson)
        {
            // Player 42 at server second 1000 gets the key "42_1000". The invariant culture keeps
            // the digits the same on every device.
            var key = ZolGm.PlayerId.ToString(CultureInfo.InvariantCulture) + "_"
                + new DateTimeOffset(ZolGm.ServerTimeNow).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "NewSessionData: Duration: {0}, ImpressionData: {1} ", duration, rawImpressions));
            records.impressionDataList.Add(new SentSessionData(key, duration, rawImpressions));
            Preferences.SetString(SentImpressionDataKey, JsonUtility.ToJson(records));
            ClearImpressions();
            // The record and the seconds it took over reach the disk in one write, before it is sent.
            GmStorage.Flush();
        }
        // A snapshot of the keys in this request; SendSessionData removes exactly these after
        // confirmation.
        var sentKeys = records.impressionDataList.ConvertAll(record => record.Key);
        if (sentKeys.Count == 0)
        {
            _isSessionDataUpdateInProgress = false;
            return;
        }
        CoroutineController.StartCoroutine(SendSessionData(records, sentKeys, duration));
    }

    private IEnumerator SendSessionData(SentSessionDataContainer records, List<string> sentKeys, int duration)
    {
        var sessionData = JsonUtility.ToJson(records);
        Log.Debug("Sending Session Data:\n" + sessionData);
        var form = ZolGm.CreateRequest()
            .Add(GmFields.PlayerId, ZolGm.PlayerId)
            .Add(GmFields.SessionData, sessionData);
        var request = GmPost.Send(GmEndpoints.UpdateSessionData, form);
        yield return request;

        if (!GmPost.Succeeded(GmEndpoints.UpdateSessionData, request, out _))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ReportSessionForNewMarketing FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                request.StatusCode, ZolGmHelper.ForLog(request.Error), ZolGmHelper.ForLog(request.Body)));
            var retryDuration = duration;
            // The records stay stored, and the retry reads them again. False keeps the duration
            // from being added, because those seconds are already inside a record.
            CoroutineController.DoAfterGivenTime(RetryInterval, () => ReportSession(retryDuration, false), RetrySessionDataKey);
            _isSessionDataUpdateInProgress = false;
            yield break;
        }
        var remaining = ReadSentRecords();
        foreach (var key in sentKeys)
        {
            // Removes one entry per sent key, so if two records share a key, both are removed by
            // its two occurrences in sentKeys.
            var index = remaining.impressionDataList.FindLastIndex(record => record.Key == key);
            if (index >= 0)
                remaining.impressionDataList.RemoveAt(index);
        }
        Preferences.SetString(SentImpressionDataKey, remaining.impressionDataList.Count == 0 ? EmptyJson : JsonUtility.ToJson(remaining));
        var confirmed = Preferences.GetString(UpdatedSessionDataKeys, "");
        var joined = string.Join(",", sentKeys);
        // Appended, because keys from an earlier send may still await acknowledgement: "7_100" and
        // "7_130" become "7_100,7_130".
        Preferences.SetString(UpdatedSessionDataKeys, confirmed.Length == 0 ? joined : confirmed + "," + joined);
        // Writes out the removal of the records together with their keys, before the
        // acknowledgement starts.
        GmStorage.Flush();
        NotifyServerWithKeys();
        StartIntervalRoutine();
        _isSessionDataUpdateInProgress = false;
    }

    /// <summary>Acknowledges the confirmed keys, retrying every <see cref="RetryInterval"/> seconds until the backend answers 200.</summary>
    public void NotifyServerWithKeys()
    {
        // A delayed retry can find the list empty when another acknowledgement has succeeded
        // meanwhile.
        if (Preferences.GetString(UpdatedSessionDataKeys, "").Length == 0)
        {
            Log.Error("No keys to notify server!", "NotifyServer");
            return;
        }
        CoroutineController.StartCoroutine(NotifyServerRoutine());
    }

    private IEnumerator NotifyServerRoutine()
    {
        var keys = Preferences.GetString(UpdatedSessionDataKeys, "");
        Log.Debug("Sending UpdateSessionDataSuccess with: " + keys);
        var form = ZolGm.CreateRequest().Add(GmFields.Keys, keys);
        var request = GmPost.Send(GmEndpoints.UpdateSessionDataSuccess, form);
        yield return request;
        if (GmPost.Succeeded(GmEndpoints.UpdateSessionDataSuccess, request, out _))
        {
            Log.Debug("UpdateSessionDataSuccess successful");
            // Keys confirmed while this acknowledgement was in flight stay for the next one.
            var stored = Preferences.GetString(UpdatedSessionDataKeys, "");
            // If "7_100" was sent and "7_100,7_130" is stored, "7_130" remains. When
            // acknowledgements of "7_100" and "7_100,7_130" overlap and the shorter ends first,
            // the longer no longer finds its text at the start and stores an empty list.
            Preferences.SetString(UpdatedSessionDataKeys, stored.StartsWith(keys, StringComparison.Ordinal) ? stored[keys.Length..].TrimStart(',') : "");
            yield break;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "NotifyServer FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, ZolGmHelper.ForLog(request.Error), ZolGmHelper.ForLog(request.Body)));
        // The keys are still stored, and the retry reads them afresh, so it also carries keys
        // added since.
        CoroutineController.DoAfterGivenTime(RetryInterval, NotifyServerWithKeys, RetrySessionSuccessDataKey);
    }

    /// <summary>
    /// A null from Read becomes an empty container, so callers can add to or search the list
    /// without a null check.
    /// </summary>
    private static SentSessionDataContainer ReadSentRecords() =>
        GmStorage.Read<SentSessionDataContainer>(SentImpressionDataKey, records =>
            records.impressionDataList.TrueForAll(record => !string.IsNullOrEmpty(record.k) && record.i is not null))
        ?? new SentSessionDataContainer();

    /// <summary>Impressions collected in an earlier run and not yet packed stay collected, so a new one does not overwrite them.</summary>
    private void LoadRawImpressions()
    {
        var stored = GmStorage.Read<ImpressionDataContainer>(RawImpressionDataKey, _ => true);
        if (stored is null)
            return;
        // TryAdd keeps the first of two stored entries with the same key, where Add would throw in
        // the constructor.
        foreach (var impression in stored.impressionDataList)
            _impressionDataCollection.TryAdd(impression.CollectionKey, impression);
    }
}
