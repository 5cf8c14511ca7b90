/*
 * Asks the player for tracking consent and passes the answer on to ZolGmIDFAController. Open
 * counts the showing, listens for status changes, wires the buttons and starts the glow; Close
 * undoes the listening and the glow. "Allow" requests authorization and leaves the overlay up
 * until a status change closes it, whereas "later" closes it at once and runs the controller's
 * callback directly. Both report the decision first, using the flags from the params of the latest
 * opening.
 */
using System.Globalization;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.RemoteSettings;
using ConvoyRush.Studio.Gm.Tracking;
using ConvoyRush.Studio.Navigation.Overlays;

namespace ConvoyRush.Game.Screens.Common;

/// <summary>
/// The game's own tracking-consent prompt, shown before the platform's: a header and a description
/// from the remote settings, an "allow" and a "later" button and a glow pulsing behind "allow". Every
/// showing is counted in the preferences, and the player's decision is reported to analytics.
/// </summary>
public sealed class IDFAAuthorizationOverlay : OverlayView
{
    /// <summary>
    /// Names the stored counter, so changing it makes the count start again from 0.
    /// </summary>
    public const string TotalShowCountKey = "attOverlayTotalShowCountKey";
    public const string ReportEventName = "ATTCustomOverlay";
    /// <summary>
    /// Length of one fade. The loop runs out and back, so a full pulse takes 1.2.
    /// </summary>
    public const float GlowPulseDuration = 0.6f;

    public const string DefaultHeader = "<b><color=#02CE55>Allow now</color></b>, so you will not be distracted by random ads later!";
    public const string DefaultDescription = "97% of users want to see tailored ads.";

    private RemoteString? _headerString;
    private RemoteString? _descriptionString;
    private IDFAAuthorizationOverlayParams? _params;
    private Tween? _glowTween;
    /// <summary>
    /// Taken in Awake, before any tween has changed the image, and used by StopGlow to restore it.
    /// </summary>
    private Engine.Core.Color _initialGlowColor;
    private Action<IDFAAuthorizationStatus>? _onAuthorizationStatusChanged;
    private Action? _allowClicked;
    private Action? _laterClicked;

    /// <summary>
    /// The controls are set by the template's builder. Each may be null, and the code using them
    /// then skips that control.
    /// </summary>
    public Text? HeaderText { get; set; }
    public Text? DescriptionText { get; set; }
    public Button? LaterButton { get; set; }
    public Button? AllowButton { get; set; }

    /// <summary>Pulses behind the allow button.</summary>
    public Image? GlowImage { get; set; }

    public ZolLog Log { get; } = new("IDFAAuthorizationOverlay", DebugLevels.Debug);

    private int TotalShowCount
    {
        get => World.Preferences.GetInt(TotalShowCountKey, 0);
        set => World.Preferences.SetInt(TotalShowCountKey, value);
    }

    private RemoteString HeaderString => _headerString ??= new RemoteString("idfaAuthorizationHeader", DefaultHeader);

    private RemoteString DescriptionString => _descriptionString ??= new RemoteString("idfaAuthorizationDesc", DefaultDescription);

    protected override void Awake()
    {
        // Reading the lazy properties creates both remote strings now instead of at the first
        // opening.
        _ = HeaderString;
        _ = DescriptionString;
        _initialGlowColor = GlowImage?.Color ?? Engine.Core.Color.White;
    }

    public override void Open(OverlayParams overlayParams)
    {
        // Params of another type give null here, and both request flags then count as false.
        _params = overlayParams as IDFAAuthorizationOverlayParams;
        // Raised before the player can decide, so the report includes the current showing: the
        // very first one is reported as 1.
        TotalShowCount += 1;
        _onAuthorizationStatusChanged ??= OnAuthorizationStatusChanged;
        ZolGmIDFAController.AuthorizationStatusChanged += _onAuthorizationStatusChanged;
        base.Open(overlayParams);

        Wire(LaterButton, _laterClicked ??= LaterClicked);
        Wire(AllowButton, _allowClicked ??= AllowClicked);
        HeaderText?.Content = HeaderString.Value;
        DescriptionText?.Content = DescriptionString.Value;
        StartGlow();
    }

    public override void Close()
    {
        // Before a first Open the handler is still null, and removing null from an event does
        // nothing.
        ZolGmIDFAController.AuthorizationStatusChanged -= _onAuthorizationStatusChanged;
        base.Close();
        StopGlow();
    }

    public void AllowClicked()
    {
        StopGlow();
        // Blocks a second decision while the request is running, since the overlay stays open
        // until the status changes.
        SetButtonsInteractable(false);
        ReportDecision("Allow");
        ZolGmIDFAController.RequestAuthorization(_params?.OpenedAtStart ?? false, _params?.IsInitial ?? false);
    }

    public void LaterClicked()
    {
        SetButtonsInteractable(false);
        ReportDecision("Later");
        CloseOverlay();
        // No authorization is requested on this path, so the callback is run here, after the
        // overlay has been told to close.
        ZolGmIDFAController.ExecuteCallback();
    }

    /// <summary>
    /// Any status closes the prompt, whether granted or refused.
    /// </summary>
    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status) => CloseOverlay();

    private void ReportDecision(string decision)
    {
        // The flags are turned into text now, so a later opening with other params cannot alter a
        // report still waiting for initialization. The test ids and the show count are read only
        // when the deferred action runs.
        var atStart = (_params?.OpenedAtStart ?? false).ToString(CultureInfo.InvariantCulture);
        var isInitial = (_params?.IsInitial ?? false).ToString(CultureInfo.InvariantCulture);
        ZolGm.DoAfterInitialized(() =>
        {
            var abTestId = ZolGm.Config?.AbTestId ?? 0;
            var abTestGroup = ZolGm.Config?.AbTestGroup ?? 0;
            var count = TotalShowCount;
            Log.Debug(string.Create(CultureInfo.InvariantCulture,
                $"ATTCustomOverlay event Reported!\nAbTestId: {abTestId}\nAbTestGroup: {abTestGroup}\nResult: {decision}\nAtStart: {atStart}\nIsInitial: {isInitial}\nShowCount: {count}"));
            ZolAnalyticsController.Report(ReportEventName, null, new Dictionary<string, object?>
            {
                ["AbTestId"] = abTestId,
                ["AbTestGroup"] = abTestGroup,
                ["Result"] = decision,
                ["AtStart"] = atStart,
                ["IsInitial"] = isInitial,
                ["Count"] = count,
            });
        });
    }

    private void Wire(Button? button, Action onClick)
    {
        if (button is null)
            return;
        // Removing first keeps one subscription however often the overlay opens; otherwise a click
        // at the second opening would report the decision twice. Interactable is set again because
        // the previous decision switched it off.
        button.OnClick.RemoveListener(onClick);
        button.OnClick.AddListener(onClick);
        button.Interactable = true;
    }

    private void SetButtonsInteractable(bool interactable)
    {
        LaterButton?.Interactable = interactable;
        AllowButton?.Interactable = interactable;
    }

    private void StartGlow()
    {
        if (GlowImage is not { } glow)
            return;
        _glowTween?.Kill();
        // Fades from the present alpha to 0 and back; -1 repeats this until the tween is killed.
        _glowTween = glow.ColorTo(glow.Color.WithAlpha(0f), GlowPulseDuration).SetLoops(-1, LoopType.Yoyo);
    }

    private void StopGlow()
    {
        _glowTween?.Kill();
        _glowTween = null;
        // A killed tween leaves the alpha wherever it was, say 0.3, so the colour is put back with
        // full alpha. Repeating this is harmless, as happens when Close follows AllowClicked.
        GlowImage?.Color = _initialGlowColor.WithAlpha(1f);
    }
}
