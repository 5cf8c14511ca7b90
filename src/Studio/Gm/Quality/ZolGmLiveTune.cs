/*
 * Searches for a quality level the device can hold by alternating measurement and decision. The
 * constructor waits for initialization; StartTuning then leads to LoadConfiguration, which applies
 * a stored level, the backend's level or a QuickTune result. After that a caller pairs
 * TakeSnapshot with ApplyResult: the first shifts the last and previous frame rates once its
 * readings are in, the second compares them and calls SetQualitySetting or SetFinalLevel.
 * SetQualitySetting also ends the search when the level it is given is already in
 * _previousSamples. Once SetFinalLevel has run, further snapshots and results are refused.
 */
using System.Collections;
using System.Globalization;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Studio.Gm.Quality;

/// <summary>
/// Chooses a graphics quality level from 1 (lowest) to 10 (highest) by the frame rate. The level comes
/// from the one stored by an earlier tuning, else from the backend's answer, else from a two-second
/// sample at start; snapshots and <see cref="ApplyResult"/> then move it towards the target rate until
/// it settles (or would revisit a level), when it is stored and reported to "/performance". A level is
/// applied by raising <see cref="QualitySettingsApplied"/>, which the controller turns into a
/// render-resolution scale of <see cref="InitialWidth"/> × <see cref="InitialHeight"/>.
/// </summary>
public class ZolGmLiveTune
{
    public const int SampleRate = 10;
    public const string QualitySettingKey = "qualitySetting";
    public const string LiveTuneEnabledKey = "LiveTuneEnabled";
    public const int QuickTuneSampleCount = 30;
    public const int QuickTuneSampleRate = 15;

    private readonly ZolGmFpsSampler _fpsSampler = new();
    /// <summary>
    /// The frame rate first measured at a level, keyed by that level. A key found here tells
    /// SetQualitySetting that the search is going round, and the final level is then picked from
    /// these values.
    /// </summary>
    private readonly Dictionary<int, float> _previousSamples = [];
    private readonly int _minInitialFpsLimit = 20;
    /// <summary>
    /// -1 means the stored switch has not been read yet; after that 1 is on and any other value is
    /// off.
    /// </summary>
    private int _isLiveTuneEnabled = -1;
    private bool _isLiveTuneEnabledFromGameSettings;
    private LiveTuneSource _source;
    /// <summary>
    /// The level as received, before clamping. It stays 0 when neither the preferences nor the
    /// backend gave one; 0 equals no level from 1 to 10, so SetFinalLevel then reports Runtime as
    /// the source.
    /// </summary>
    private int _receivedQualitySetting;
    private int _targetFps = 60;
    private int _initialFps = -1;
    /// <summary>
    /// Negative until two snapshots have been taken, because each snapshot moves the last rate here
    /// before storing its own.
    /// </summary>
    private float _fpsOnPreviousSnapshot = -1f;
    private float _fpsOnlastSnapshot = -1f;
    private bool _waitingForApplyResult;
    private bool _isConfigApplied;
    private int _previousQualitySetting = 10;
    private int _currentQualitySetting = 10;

    public ZolGmLiveTune()
    {
        var display = ZolRuntime.World.Render.Display;
        InitialWidth = display.Width;
        InitialHeight = display.Height;
        ZolGm.DoAfterInitialized((_, settings) => StartTuning(settings));
    }

    /// <summary>Raised with the level each time one is applied.</summary>
    public event Action<int>? QualitySettingsApplied;

    /// <summary>Raised once with the final level, the frame rate it gave and where it came from.</summary>
    public event Action<int, int, LiveTuneSource>? TuningCompleted;

    public ZolLog Log { get; } = new("ZolGmLiveTune", DebugLevels.Debug);

    /// <summary>A final level is set; nothing is sampled any more.</summary>
    public bool IsTuningCompleted { get; private set; }

    public int InitialWidth { get; private set; }
    public int InitialHeight { get; private set; }

    /// <summary>The level applied now.</summary>
    public int CurrentQualitySetting => _currentQualitySetting;

    /// <summary>The frame rate the decisions aim at: 60, or 30 on a device that cannot come near it.</summary>
    public int TargetFps => _targetFps;

    /// <summary>Whether the device's own switch (stored, on unless stored off) and the backend both allow tuning.</summary>
    public bool IsLiveTuneEnabled
    {
        get
        {
            if (_isLiveTuneEnabled == -1)
            {
                if (!Preferences.HasKey(LiveTuneEnabledKey))
                {
                    // A missing key counts as on and is remembered in memory without being
                    // written, so the key appears in the preferences only through the setter.
                    _isLiveTuneEnabled = 1;
                    return _isLiveTuneEnabledFromGameSettings;
                }
                _isLiveTuneEnabled = Preferences.GetInt(LiveTuneEnabledKey, 1);
            }
            return _isLiveTuneEnabled == 1 && _isLiveTuneEnabledFromGameSettings;
        }
        set
        {
            _isLiveTuneEnabled = value ? 1 : 0;
            Preferences.SetInt(LiveTuneEnabledKey, _isLiveTuneEnabled);
        }
    }

    private static IPreferences Preferences => ZolRuntime.World.Preferences;

    private bool CanBeTuned
    {
        get
        {
            if (!IsLiveTuneEnabled)
            {
                Log.Debug("LiveTune is DISABLED");
                return false;
            }
            if (IsTuningCompleted)
            {
                Log.Debug("Tuning is already completed");
                return false;
            }
            // A finished snapshot stays pending until ApplyResult consumes it. Taking another one
            // first would push the undecided rate into the previous slot and lose the rate it has
            // to be compared with.
            if (_waitingForApplyResult)
            {
                Log.Warning("There is unapplied results. Snapshot will NOT be taken");
                return false;
            }
            return true;
        }
    }

    /// <summary>The level that gives <paramref name="fps"/> its share of the target: 10 at the target, 1 at 0.</summary>
    public static int LevelFor(float fps, int targetFps) =>
        Math.Clamp((int)Math.Round(fps * 9f / targetFps + 1f, MidpointRounding.ToEven), 1, 10);

    /// <summary>Samples for two seconds and, when the rate is well below the target, applies the level it suggests.</summary>
    public void QuickTune()
    {
        if (!CanBeTuned)
            return;
        Log.Debug("QuickTune is started. Taking sample");
        _fpsSampler.TakeSample(QuickTuneSampleCount, QuickTuneSampleRate, average =>
        {
            // Recorded before the early exit below, so the starting level counts as sampled even
            // when no tuning follows.
            RecordSample(_currentQualitySetting, average);
            // At a target of 60 a rate above 45 leaves the level alone; exactly 45 still goes on
            // to tuning.
            if (average / _targetFps > 0.75f)
            {
                Log.Debug("Average FPS: " + Text(average) + ", No need to QuickTune!");
                return;
            }
            _initialFps = (int)average;
            // For example 30 fps against 60 gives 30 * 9 / 60 + 1 = 5.5, which rounds to the even
            // 6; 45 fps gives 7.75 and so 8.
            var level = LevelFor(average, _targetFps);
            Log.Debug("QuickTune is finished. Average FPS: " + Text(average) + ", QualitySetting: " + level);
            SetQualitySetting(level);
        });
    }

    /// <summary>Samples the frame rate for <paramref name="duration"/> seconds; <see cref="ApplyResult"/> decides on it.</summary>
    public void TakeSnapshot(int duration)
    {
        if (!CanBeTuned)
            return;
        Log.Debug("Taking Snapshot");
        _fpsSampler.TakeSample(duration * SampleRate, SampleRate, average =>
        {
            Log.Debug("## Average FPS: " + Text(average));
            RecordSample(_currentQualitySetting, average);
            // Holds for the first snapshot when QuickTune has not already stored a starting rate,
            // which it does only when it finds the rate too low.
            if (_fpsOnlastSnapshot < float.Epsilon && _initialFps == -1)
            {
                _initialFps = (int)average;
                Log.Debug("Initial FPS: " + _initialFps);
            }
            _waitingForApplyResult = true;
            // The shift must come before the new average is stored, or both fields would hold the
            // same rate and ApplyResult would see no change.
            _fpsOnPreviousSnapshot = _fpsOnlastSnapshot;
            _fpsOnlastSnapshot = average;
        });
    }

    /// <summary>Decides on the last snapshot: a better level to try, or the final one.</summary>
    public void ApplyResult()
    {
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return;
        }
        if (!_waitingForApplyResult)
        {
            Log.Debug("No Snapshot to Apply");
            return;
        }
        // A level from the configuration was applied without a sample before it, so the first
        // snapshot has nothing to be compared with. It is kept as the baseline, and clearing the
        // flag lets the next snapshot be taken.
        if (_isConfigApplied && _fpsOnPreviousSnapshot < 0)
        {
            Log.Debug("Config applied but previous snapshot is NOT available. Wait for next capture.");
            _waitingForApplyResult = false;
            return;
        }
        _waitingForApplyResult = false;
        var last = _fpsOnlastSnapshot;
        var previous = _fpsOnPreviousSnapshot;
        var current = _currentQualitySetting;
        // Lowers the target at 20 fps or less, or at 40 or less once the level is 5 or lower. At
        // level 4 with 38 fps the ratio becomes 38 / 30 = 1.27, so the target counts as reached.
        // Nothing here raises the target to 60 again.
        if (last <= _minInitialFpsLimit || (current <= 5 && last <= 2 * _minInitialFpsLimit))
            _targetFps = 30;
        var ratio = last / _targetFps;
        // Change as a share of the target: from 30 to 60 fps at a target of 60 is 0.5. Without an
        // earlier snapshot, previous is -1 and this comes out slightly above the plain ratio.
        var increase = (last - previous) / _targetFps;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "FpsToTarget: {0},\nIncreaseInLastTry: {1},\nFpsOnPreviousSnapshot: {2},\nCurrentQualitySetting: {3}",
            ratio, increase, previous, current));
        // Halfway between the last two levels, with halves rounded to even: 10 and 5 give 8, while
        // 7 and 6 give 6. The second case equals the current level, so the branches below step by
        // one instead.
        var middle = (int)Math.Round((_previousQualitySetting + current) * 0.5, MidpointRounding.ToEven);
        // A gain above 0.3 suggests that the last step down went too far. Level 10 at 30 fps leads
        // to level 6; if that gives 60 fps, the gain is 0.5 and level 8 is tried next. The check
        // on previous keeps the -1 start value from passing as a gain.
        if (ratio > 0.9f && ratio > 0.95 && increase > 0.3 && previous >= 0)
        {
            Log.Debug("Target FPS is reached. But There was too big difference try higher value");
            SetQualitySetting(middle == current ? current + 1 : middle);
        }
        else if (ratio > 0.9f)
        {
            Log.Debug("Target FPS is reached");
            SetFinalLevel(current);
        }
        else if (Math.Abs(increase) < 0.05)
        {
            Log.Debug("Nothing changed on last try, stay! targetFrameRate:" + Text(last));
            // Less than 3 fps of change at a target of 60 ends the search, though the target is
            // missed.
            SetFinalLevel(current);
        }
        else if (increase < -0.2)
        {
            Log.Debug("Gone too bad, try lower value");
            // After a loss of more than 12 fps at a target of 60, goes halfway back towards the
            // previous level, or one level lower when rounding leaves no distance.
            SetQualitySetting(middle == current ? current - 1 : middle);
        }
        else if (increase < -0.05)
        {
            Log.Debug("Gone a little bad, go back and stay");
            // The previous level may have no sample, as when the backend's level replaced the
            // starting 10. SetQualitySetting then just switches to it, and the final step has to
            // be made below.
            SetQualitySetting(_previousQualitySetting);
            // Going back to a sampled level already ends the tuning there; it is reported once.
            if (!IsTuningCompleted)
                SetFinalLevel(_currentQualitySetting);
        }
        else
        {
            Log.Debug("Got better");
            var suggested = LevelFor(last, _targetFps);
            // Goes down by at least one: at level 6 with 50 fps the suggestion is 8, so 5 is
            // tried. At level 1 the result is clamped back to 1, which is applied again, and the
            // next snapshot decides.
            SetQualitySetting(suggested < current ? suggested : current - 1);
        }
    }

    /// <summary>
    /// Applies <paramref name="qualitySetting"/> (clamped to 1..10). A level that was sampled before
    /// means the tuning goes round in a loop: it ends at the best sampled level instead.
    /// </summary>
    public virtual void SetQualitySetting(int qualitySetting)
    {
        var level = Math.Clamp(qualitySetting, 1, 10);
        // Must come before the loop check: the current level has usually been sampled, so applying
        // it again would otherwise end the tuning.
        if (level == _currentQualitySetting)
        {
            ApplyLevel(level);
            return;
        }
        var inLoop = _previousSamples.ContainsKey(level);
        if (inLoop)
        {
            Log.Debug("We are in a loop, choose best sample and continue");
            var (bestLevel, bestFps) = (0, 0f);
            foreach (var (sampledLevel, fps) in _previousSamples)
            {
                // Best means the highest frame rate, not the highest level; on a tie the first one
                // met stays.
                if (fps > bestFps)
                    (bestLevel, bestFps) = (sampledLevel, fps);
            }
            Log.Debug("## BEST SAMPLE: QualitySetting: " + bestLevel + ", FPS: " + Text(bestFps));
            level = bestLevel;
            // SetFinalLevel stores, caps and reports with this field, so it has to hold the rate
            // of the chosen level and not that of the latest snapshot.
            _fpsOnlastSnapshot = bestFps;
        }
        Log.Debug("Set QualitySetting: " + level);
        _previousQualitySetting = _currentQualitySetting;
        _currentQualitySetting = level;
        ApplyLevel(level);
        // Comes after ApplyLevel, which sets the frame cap to the target; SetFinalLevel then
        // replaces that cap with the measured rate.
        if (inLoop)
            SetFinalLevel(level);
    }

    /// <summary>Sends one "/performance" report; a failure is only logged.</summary>
    public void ReportPerformance(int qualitySetting, int initialFps, int finalFps) =>
        CoroutineController.StartCoroutine(PerformanceReport(qualitySetting, initialFps, finalFps));

    private void StartTuning(ZolGmGameSettings settings)
    {
        // Has to be set before IsLiveTuneEnabled is read, since that property combines it with the
        // device's switch.
        _isLiveTuneEnabledFromGameSettings = settings.LiveTuneEnabled;
        if (!IsLiveTuneEnabled)
            return;
        var display = ZolRuntime.World.Render.Display;
        InitialWidth = display.Width;
        InitialHeight = display.Height;
        _source = LiveTuneSource.None;
        CoroutineController.DoAfterFixedUpdate(LoadConfiguration);
    }

    private void LoadConfiguration()
    {
        // The -1 default makes an unreadable level fail the test. A stored 0 passes and is clamped
        // to 1 when applied.
        if (Preferences.HasKey(QualitySettingKey) && Preferences.GetInt(QualitySettingKey, -1) is >= 0 and var stored)
        {
            // Set before the level is applied, so handlers of QualitySettingsApplied already see
            // the tuning as finished. This path does not go through SetFinalLevel: nothing is
            // stored or reported again.
            IsTuningCompleted = true;
            _receivedQualitySetting = stored;
            Log.Debug("Local Config will be applied. QualitySetting: " + stored);
            ApplyConfiguration(stored);
            _isConfigApplied = true;
            return;
        }
        if (!InternetConnectionController.HasConnection)
        {
            QuickTune();
            return;
        }
        ZolGm.DoAfterInitialized((parameters, _) =>
        {
            if (!parameters.TryGetValue(GmAnswerMembers.QualitySetting, out var value))
            {
                Log.Debug("Server did NOT return any QualitySetting");
                QuickTune();
            }
            else if (int.TryParse(ZolGmHelper.TextOf(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var remote))
            {
                _source = LiveTuneSource.Remote;
                _receivedQualitySetting = remote;
                Log.Debug("Received QualitySetting from Server. QualitySetting: " + remote);
                ApplyConfiguration(remote);
                // Makes ApplyResult use the first snapshot at this level as a baseline instead of
                // deciding on it.
                _isConfigApplied = true;
            }
            else
            {
                Log.Error("Server returned MALFORMED QualitySetting");
                QuickTune();
            }
        });
    }

    private void ApplyConfiguration(int level)
    {
        Log.Info("Config will be applied. QualitySetting: " + level);
        SetQualitySetting(level);
    }

    private void RecordSample(int level, float fps)
    {
        // The first rate for a level is kept and later ones are dropped with a warning, as when a
        // second snapshot is taken at the backend's level.
        if (!_previousSamples.TryAdd(level, fps))
            Log.Warning("Sample is ALREADY recorded");
    }

    private void ApplyLevel(int level)
    {
        var display = ZolRuntime.World.Render.Display;
        display.TargetFrameRate = _targetFps;
        display.VSyncCount = 0;
        QualitySettingsApplied?.Invoke(level);
    }

    /// <summary>
    /// Closes the tuning at a level that the caller has already applied; this method does not apply
    /// it. The stored value makes the next start skip sampling.
    /// </summary>
    private void SetFinalLevel(int level)
    {
        IsTuningCompleted = true;
        Log.Info("Best value for Quality Setting is: " + level + ", best FPS available: " + Text(_fpsOnlastSnapshot));
        Preferences.SetInt(QualitySettingKey, level);
        ZolRuntime.World.Render.Display.TargetFrameRate = (int)_fpsOnlastSnapshot;
        // The source stays Remote only when the search ends at the very level the backend sent.
        if (level != _receivedQualitySetting)
            _source = LiveTuneSource.Runtime;
        ReportPerformance(level, _initialFps, (int)_fpsOnlastSnapshot);
        TuningCompleted?.Invoke(level, (int)_fpsOnlastSnapshot, _source);
    }

    private IEnumerator PerformanceReport(int qualitySetting, int initialFps, int finalFps)
    {
        // The configuration read below is taken as non-null on the strength of this check.
        if (!ZolGm.IsInitialized)
        {
            Log.Error("ZolGm is NOT Initialized yet!");
            yield break;
        }
        var config = ZolGm.Config!;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "PerformanceReport:\nplayerId:{0}\ngameId: {1}\nqualitySetting: {2}\ninitialFps: {3}\nfinalFps: {4}",
            ZolGm.PlayerId, config.GameId, qualitySetting, initialFps, finalFps));
        var form = ZolGm.CreateRequest()
            .Add(GmFields.DeviceModel, config.DeviceModel)
            .Add(GmFields.DeviceOs, config.DeviceOs)
            .Add(GmFields.QualitySetting, qualitySetting)
            .Add(GmFields.InitialFps, initialFps)
            .Add(GmFields.FinalFps, finalFps);
        var request = GmPost.Send(GmEndpoints.Performance, form);
        // Hands the request to the coroutine runner; the status and body are read after the
        // routine resumes.
        yield return request;
        if (request.StatusCode != 200)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Performance report REJECTED! responseCode: {0} errorCode: {1}",
                request.StatusCode, ZolGmHelper.ForLog(request.Body)));
        else if (GmPost.Succeeded(GmEndpoints.Performance, request, out _))
            Log.Info("Performance report is sent!");
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
