using ConvoyRush.Engine.Scenes;
using ConvoyRush.Studio.Navigation.Overlays;
using ConvoyRush.Studio.Navigation.Panels;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Studio.Navigation;

/// <summary>The scene component that holds the three managers of the navigation layers.</summary>
public class VeskNavigation : Component
{
    public PanelManager? PanelManager { get; set; }

    public PopupManager? PopupManager { get; set; }

    public OverlayManager? OverlayManager { get; set; }
}
