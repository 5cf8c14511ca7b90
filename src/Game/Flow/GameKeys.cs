using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Devtools;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Screens.Settings;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Flow;

/// <summary>
/// The level scene's keyboard. Escape opens the settings popup, or presses the close button of the
/// popup that shows; it answers only while a level's panel is up, the curtain is away and the debug
/// panel is closed, and never goes through the navigation's own back key (which would leave the
/// game without a panel). Space, Up or W held are a finger held down; Left/Right or A/D held steer
/// as a drag of one screen width a second would. No key drives while a popup or an overlay shows.
/// While the settings popup shows, the level holds still (<see cref="LevelPause"/>).
/// </summary>
internal sealed class GameKeys : Component
{
    /// <summary>Screen widths a second that a held steering key moves the column by, as a drag that fast would.</summary>
    public const float SteerSpeed = 1f;

    private Action<string>? _popupOpening;
    private Action<string>? _popupClosed;
    private Studio.Navigation.Popups.PopupManager? _popups;

    /// <summary>In creative capture mode Space belongs to the pointer picture, so only Up and W are the finger.</summary>
    public bool SpaceIsFinger { get; set; } = true;

    protected override void Awake()
    {
        _popupOpening = contentType =>
        {
            if (contentType == SettingsPopup.Name)
                LevelPause.Begin(World);
        };
        _popupClosed = contentType =>
        {
            if (contentType == SettingsPopup.Name)
                LevelPause.End();
        };
        _popups = Nav.Popup;
        _popups.Opening += _popupOpening;
        _popups.Closed += _popupClosed;
    }

    protected override void OnDestroy()
    {
        if (_popups is null)
            return;
        _popups.Opening -= _popupOpening;
        _popups.Closed -= _popupClosed;
        LevelPause.End();
    }

    protected override void Update()
    {
        var input = World.Input;
        var inLevel = InLevel();
        if (input.GetKeyDown(Key.Escape) && inLevel && !DebugPanelShows())
            OnEscape();
        Drive(input, inLevel && Nav.Popup.ActivePopupView is null && Nav.Overlay.ActiveView is null);
    }

    private static void OnEscape()
    {
        // A popup without a close button (the update popup) stays.
        if (Nav.Popup.ActivePopupView is not null)
            Nav.Popup.CloseButtonClicked();
        else
            Nav.Popup.Register(SettingsPopup.Name, NavigationType.Stack);
    }

    private void Drive(InputSystem input, bool allowed)
    {
        if (InputController.Instance is not { } controller)
            return;
        var finger = allowed && ((SpaceIsFinger && input.GetKey(Key.Space)) || input.GetKey(Key.Up) || input.GetKey(Key.W));
        if (finger)
            controller.PressFromKey();
        else
            controller.ReleaseFromKey();
        if (!allowed)
            return;
        var steer = (input.GetKey(Key.Right) || input.GetKey(Key.D) ? 1f : 0f) - (input.GetKey(Key.Left) || input.GetKey(Key.A) ? 1f : 0f);
        if (steer != 0f)
            controller.SteerFromKey(steer * SteerSpeed * World.Time.DeltaTime);
    }

    private static bool InLevel() =>
        Nav.Panel.ActivePanelView?.ContentType == GameContentTypes.InGamePanel
        && CrossfadeBehaviour.Instance is not { SceneObject.ActiveSelf: true };

    private static bool DebugPanelShows() => Nav.Overlay.ActiveView?.ContentType == DebugPanel.ContentType;
}
