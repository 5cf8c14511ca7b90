using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Devtools;

/// <summary>F1 opens the debug panel when no other overlay shows, and closes it when it shows.</summary>
internal sealed class DebugPanelToggle : Component
{
    public const Key ToggleKey = Key.F1;

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(ToggleKey))
            return;
        var overlays = Nav.Overlay;
        if (overlays.ActiveOverlayView is DebugPanelOverlay)
            overlays.Close();
        else if (overlays.ActiveOverlayView is null)
            overlays.Open(DebugPanel.ContentType);
    }
}
