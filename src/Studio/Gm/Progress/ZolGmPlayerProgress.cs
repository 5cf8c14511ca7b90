using System.Collections;
using System.Globalization;
using ConvoyRush.Engine.Json;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Gm.Progress;

/// <summary>
/// Times each level ("L001"…) and the first launch's way to the first level ("GameStart"), and reports
/// the finished runs to "/updatePlayerProgress", merged by step and outcome. Finished runs are stored
/// (and written to disk) from the moment they are stopped until the backend has taken them, and are
/// sent again every <see cref="RetryInterval"/> seconds of real time while it cannot be reached.
/// </summary>
public sealed class ZolGmPlayerProgress
{
    public const string PlayerProgressKey = "gmPlayerProgress";
    public const string NonFinalizedPlayerProgressKey = "gmNonFinalizedPlayerProgress";
    public const string RetryCoroutineKey = "gmRetrySendProgress";
    public const string SendCoroutineKey = "gmSendProgress";
    public const string GameStartKey = "gmProgressGameStart";
    public const string ProgressLevel = "gmProgressLevel";
    public const string GameStartStepName = "GameStart";
    public const float RetryInterval = 10f;

    private const string StatusError =
        "Stop progress could not be initiated. Please send one of the following options as status parameter:\n- 0: Player failed the level.\n- 1: Player succeeded the level.\n- 2: Player failed the level, but still increase the player's level in GM.";

    private readonly bool _isPersistent;
    private readonly PlayerProgressCollection _playerProgressCollection = new();
    /// <summary>
    /// Not readonly, as the constructor swaps in the stored set when progress is persistent.
    /// </summary>
    private PlayerProgressDictionary _nonFinalizedProgressDictionary;
    /// <summary>
    /// The batch. While a request is in flight it matches the payload sent, so clearing it on
    /// acceptance drops no unsent run.
    /// </summary>
    private readonly PlayerProgressDictionary _finalizedPlayerProgressDictionary;
    private readonly List<PlayerProgress> _waitingToBeSentProgressList;
    private bool _isTrackProgressActive;

    public ZolGmPlayerProgress(bool persistentProgressEnabled)
    {
        _isPersistent = persistentProgressEnabled;
        ZolGm.DoAfterInitialized((_, settings) => _isTrackProgressActive = settings.TrackProgress);
        ZolGmControllerBase.PauseStateChanged += paused => PauseOrResumeAll(paused);
        ZolGmControllerBase.FocusStateChanged += focused => PauseOrResumeAll(!focused);
        _nonFinalizedProgressDictionary = new();
        _finalizedPlayerProgressDictionary = new();
        _waitingToBeSentProgressList = [];
        if (!GameStartTracked)
            StartStep(GameStartStepName);
        if (GmStorage.Read<PlayerProgressDictionary>(PlayerProgressKey, IsComplete) is { } stored)
        {
            // Merging rebuilds the batch under keys computed from the records themselves. It is
            // then sent at once, or after initialization when the routine finds ZolGm not ready.
            foreach (var record in stored.Values)
                Merge(record);
            SendProgress();
        }
        // The stored steps replace the whole dictionary, so a stored GameStart with its earlier
        // seconds takes the place of the one started above. They come back with stopped timers and
        // run on when the step is started or resumed, or when the app resumes.
        if (_isPersistent && GmStorage.Read<PlayerProgressDictionary>(NonFinalizedPlayerProgressKey, IsComplete) is { } running)
            _nonFinalizedProgressDictionary = running;
    }

    public ZolLog Log { get; } = new("ZolGm", DebugLevels.Debug);

    /// <summary>The finished runs not yet taken by the backend, by <see cref="PlayerProgress.Key"/>.</summary>
    public IReadOnlyDictionary<string, PlayerProgress> FinalizedProgress => _finalizedPlayerProgressDictionary;

    /// <summary>The steps being timed, by step name.</summary>
    public IReadOnlyDictionary<string, PlayerProgress> RunningProgress => _nonFinalizedProgressDictionary;

    private static IPreferences Preferences => ZolRuntime.World.Preferences;

    private static bool GameStartTracked
    {
        get => Preferences.GetInt(GameStartKey, 0) == 1;
        set => Preferences.SetInt(GameStartKey, value ? 1 : 0);
    }

    /// <summary>The level that the argument-less operations use; it moves on with each won (or status 2) level.</summary>
    public static int CurrentLevel
    {
        get => Preferences.GetInt(ProgressLevel, 1);
        private set => Preferences.SetInt(ProgressLevel, value);
    }

    public void StartProgress() => StartProgress(CurrentLevel);

    public void StartProgress(int level)
    {
        if (!IsValid(level))
            return;
        if (!GameStartTracked)
        {
            // The first level started ends GameStart, which is recorded as won under the key
            // GameStart1. The flag is set first, so the flush at the end of StopStep writes it
            // together with the finished run.
            GameStartTracked = true;
            StopStep(GameStartStepName, 1);
        }
        StartStep(StepName(level));
    }

    public void PauseProgress() => PauseProgress(CurrentLevel);

    public void PauseProgress(int level)
    {
        if (IsValid(level) && Running(StepName(level), "PauseProgress") is { } record)
            record.Pause();
    }

    public void ResumeProgress() => ResumeProgress(CurrentLevel);

    public void ResumeProgress(int level)
    {
        if (IsValid(level) && Running(StepName(level), "ResumeProgress") is { } record)
            record.Resume();
    }

    /// <summary>Stops the current level with <paramref name="status"/>: 0 failed, 1 won, 2 failed but the level counter moves on.</summary>
    public void StopProgress(int status) => StopProgress(CurrentLevel, status);

    public void StopProgress(int level, int status)
    {
        if (status is < 0 or > 2)
            Log.Error(StatusError);
        else if (level < 1)
            Log.Error("Level can NOT be lower than 1!");
        else
            StopStep(StepName(level), status);
    }

    /// <summary>Sends the finished runs, unless a send is already under way.</summary>
    public void SendProgress()
    {
        _playerProgressCollection.ProgressList.Clear();
        _playerProgressCollection.ProgressList.AddRange(_finalizedPlayerProgressDictionary.Values);
        if (_playerProgressCollection.ProgressList.Count == 0)
        {
            Log.Error("PlayerProgressCollection is EMPTY", "SendProgress");
            return;
        }
        // The payload is fixed as text here. A retry comes back through this method, so it sends a
        // new payload with the runs merged since.
        var payload = Payload(_playerProgressCollection);
        CoroutineController.StartCoroutine(SendProgressRoutine(payload), SendCoroutineKey);
    }

    /// <summary>The "progress" field: the collection's JSON without its one member's name and braces, i.e. the array.</summary>
    private static string Payload(PlayerProgressCollection collection)
    {
        // The text goes from {"ProgressList":[...]} to {[...]}, and the slice leaves [...]. This
        // needs the outer braces to be its first and last characters.
        var json = JsonUtility.ToJson(collection).Replace("\"ProgressList\":", "", StringComparison.Ordinal);
        return json[1..^1];
    }

    private static string StepName(int level) => "L" + level.ToString("D3", CultureInfo.InvariantCulture);

    private bool IsValid(int level)
    {
        if (level > 0)
            return true;
        Log.Error("Level can NOT be lower than 1!");
        return false;
    }

    private void StartStep(string name)
    {
        // The new record's timer runs from its creation. If the step is already known the new
        // record is dropped: a persistent session resumes the existing one with its earlier
        // seconds, any other logs an error and leaves it as it is.
        var record = new PlayerProgress(name);
        Log.Debug("Progress Started: " + name);
        if (!_nonFinalizedProgressDictionary.TryGetValue(name, out var existing))
            _nonFinalizedProgressDictionary.Add(name, record);
        else if (_isPersistent)
            existing.Resume();
        else
            Log.Error("Same progress with key: " + name + "is ALREADY being tracked!");
    }

    private PlayerProgress? Running(string name, string caller)
    {
        if (_nonFinalizedProgressDictionary.TryGetValue(name, out var record))
            return record;
        var message = "Player progress with key " + name + " does NOT exist!";
        Log.Error(message, "GetNonFinalizedProgress");
        Log.Error(message, caller);
        return null;
    }

    private void StopStep(string name, int status)
    {
        if (Running(name, "StopProgress") is not { } record)
            return;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Progress Stopped.Name:{0} Status:{1}", name, status));
        record.Finalize(status == 1 ? 1 : 0);
        _nonFinalizedProgressDictionary.Remove(name);
        if (_isPersistent)
            GmStorage.Write(NonFinalizedPlayerProgressKey, _nonFinalizedProgressDictionary);
        if (CoroutineController.IsCoroutineRunning(SendCoroutineKey))
        {
            _waitingToBeSentProgressList.Add(record);
            StoreFinished();
        }
        else
        {
            Merge(record);
            StoreFinished();
            SendProgress();
        }
        // The counter names the steps: at the top of the range it stays, never wrapping to a negative name.
        if (status is 1 or 2 && name.Contains('L', StringComparison.Ordinal) && CurrentLevel < int.MaxValue)
            CurrentLevel += 1;
        // A finished run is on disk before anything can lose it: a crash before or during the send
        // sends it again at the next start.
        GmStorage.Flush();
    }

    private void Merge(PlayerProgress record)
    {
        // The outcome is part of the key, so a record must be finalized before it is merged.
        if (_finalizedPlayerProgressDictionary.TryGetValue(record.Key, out var existing))
            existing.Merge(record);
        else
            _finalizedPlayerProgressDictionary.Add(record.Key, record);
    }

    /// <summary>Stores every finished run not yet taken: the batch and those waiting for the send in flight.</summary>
    private void StoreFinished()
    {
        if (_waitingToBeSentProgressList.Count == 0)
        {
            if (_finalizedPlayerProgressDictionary.Count == 0)
                GmStorage.Delete(PlayerProgressKey);
            else
                GmStorage.Write(PlayerProgressKey, _finalizedPlayerProgressDictionary);
            return;
        }
        // Copies are merged so that the live batch keeps matching the payload in flight. With 2
        // runs and 40 seconds of L0010 in the batch and 1 run of 15 seconds waiting, storage gets
        // 3 runs and 55 seconds while the batch stays at 2 and 40.
        var all = new PlayerProgressDictionary();
        foreach (var record in _finalizedPlayerProgressDictionary.Values)
            all.Add(record.Key, record.Copy());
        foreach (var record in _waitingToBeSentProgressList)
        {
            if (all.TryGetValue(record.Key, out var existing))
                existing.Merge(record);
            else
                all.Add(record.Key, record.Copy());
        }
        GmStorage.Write(PlayerProgressKey, all);
    }

    private IEnumerator SendProgressRoutine(string payload)
    {
        if (!ZolGm.IsInitialized)
        {
            Log.Error("ZolGm is NOT Initialized yet!");
            ZolGm.DoAfterInitialized(SendProgress);
            StoreFinished();
            yield break;
        }
        if (!_isTrackProgressActive)
        {
            Log.Error("Player Progress is disabled in GM. Please enable it.");
            _waitingToBeSentProgressList.Clear();
            _nonFinalizedProgressDictionary.Clear();
            _finalizedPlayerProgressDictionary.Clear();
            DeleteStoredRecords();
            yield break;
        }
        var form = ZolGm.CreateRequest()
            .Add(GmFields.PlayerId, ZolGm.PlayerId)
            .Add(GmFields.Progress, payload);
        var request = GmPost.Send(GmEndpoints.UpdatePlayerProgress, form);
        Log.Debug("Sending UpdatePlayerProgress request");
        yield return request;

        var retryPending = false;
        var rejected = string.Format(CultureInfo.InvariantCulture, "UpdatePlayerProgress REJECTED! responseCode: {0} errorCode: {1}",
            request.StatusCode, ZolGmHelper.ForLog(request.Body));
        if (!GmPost.Succeeded(GmEndpoints.UpdatePlayerProgress, request, out _))
        {
            Log.Error(rejected);
            StoreFinished();
            CoroutineController.DoAfterGivenTime(RetryInterval, SendProgress, RetryCoroutineKey, overrideIfExists: true);
            retryPending = true;
        }
        else
        {
            if (request.StatusCode != 200)
                Log.Error(rejected);
            _finalizedPlayerProgressDictionary.Clear();
            DeleteStoredRecords();
        }
        foreach (var record in _waitingToBeSentProgressList)
        {
            Log.Debug("Adding Waiting Progress: " + record.Key + " to Finalized Dictionary");
            Merge(record);
        }
        _waitingToBeSentProgressList.Clear();
        // The runs that waited are stored again now the delivered batch is gone from storage.
        StoreFinished();
        // A batch the backend has taken leaves the disk at once: a crash before the delayed save
        // would send it again and count its runs twice.
        if (!retryPending)
            GmStorage.Flush();
        if (!retryPending && _finalizedPlayerProgressDictionary.Count > 0)
            CoroutineController.DoAfterFixedUpdate(SendProgress);
    }

    /// <summary>
    /// The stored running steps go too when progress is persistent; those still in memory are
    /// written again at the next stop or pause.
    /// </summary>
    private void DeleteStoredRecords()
    {
        GmStorage.Delete(PlayerProgressKey);
        if (_isPersistent)
            GmStorage.Delete(NonFinalizedPlayerProgressKey);
    }

    private void PauseOrResumeAll(bool pause)
    {
        if (!pause)
        {
            foreach (var record in _nonFinalizedProgressDictionary.Values)
                record.Resume();
            return;
        }
        if (_isPersistent)
        {
            // Only the fields are stored, not the timer, so its seconds are moved into
            // stepDuration and the timer is reset. A second pause event in a row therefore adds
            // nothing more.
            foreach (var record in _nonFinalizedProgressDictionary.Values)
                record.SaveDuration();
            GmStorage.Write(NonFinalizedPlayerProgressKey, _nonFinalizedProgressDictionary);
        }
        foreach (var record in _nonFinalizedProgressDictionary.Values)
            record.Pause();
    }

    /// <summary>
    /// A running step has a stepCount of 0 until it is finished, so 0 passes, as does an empty set.
    /// One bad record refuses the whole stored text.
    /// </summary>
    private static bool IsComplete(PlayerProgressDictionary records) =>
        records.Values.All(record => record is not null && !string.IsNullOrEmpty(record.stepName) && record.stepCount >= 0 && record.stepDuration >= 0);
}
