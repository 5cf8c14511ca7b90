using ConvoyRush.Engine.Scenes;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Navigation.Overlays;
using ConvoyRush.Studio.Navigation.Panels;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Studio.Navigation;

/// <summary>
/// The static entry to the navigation managers of the running world. Each manager is found in the
/// scene on first use and kept until it is destroyed, when the next use searches again.
/// </summary>
public class Nav : VeskNavigation
{
    /// <summary>Two back presses on the main menu closer together than this quit the application.</summary>
    public static readonly TimeSpan QuitConfirmationInterval = TimeSpan.FromMilliseconds(1000);

    public static PanelManager Panel => Find(ref S.Panel);

    public static PopupManager Popup => Find(ref S.Popup);

    public static OverlayManager Overlay => Find(ref S.Overlay);

    /// <summary>
    /// The back key: closes a popup that has a close button, then changes to the main menu, or on the
    /// main menu quits when pressed twice within <see cref="QuitConfirmationInterval"/>.
    /// </summary>
    public static void HandleEscapeButton()
    {
        var state = S;
        var popups = TryFind(ref state.Popup);
        if (popups?.ActivePopupView is { CloseButton: not null })
            popups.Close();

        var panels = TryFind(ref state.Panel);
        if (panels?.ActivePanelView is not { } panel)
            return;
        if (panel.ContentType != CommonContentTypes.MainMenuPanel)
        {
            panels.ChangePanel(CommonContentTypes.MainMenuPanel);
            return;
        }
        var services = ZolRuntime.World.Services;
        var now = services.Dates.GetUtcNow();
        if (now - state.LastQuitRequested < QuitConfirmationInterval)
            services.Application.Quit();
        else
            state.LastQuitRequested = now;
    }

    private static T Find<T>(ref T? cached) where T : ContentManagerBase =>
        TryFind(ref cached) ?? throw new InvalidOperationException(
            $"There is no {typeof(T).Name} in the scene: build the navigation layers before using Nav.");

    private static T? TryFind<T>(ref T? cached) where T : ContentManagerBase
    {
        if (cached is null || cached.IsDestroyed)
            cached = ZolRuntime.World.FindObjectOfType<T>();
        return cached;
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public PanelManager? Panel;
        public PopupManager? Popup;
        public OverlayManager? Overlay;
        public DateTimeOffset LastQuitRequested = DateTimeOffset.MinValue;
    }
}
