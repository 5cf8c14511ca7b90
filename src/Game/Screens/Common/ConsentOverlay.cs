using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Interface.Events;
using ConvoyRush.Studio.Navigation.Overlays;

namespace ConvoyRush.Game.Screens.Common;

/// <summary>
/// The consent text with its links: a click on a link opens its address with the platform's URL
/// opener, which opens only web addresses; a click beside the links does nothing.
/// </summary>
public sealed class ConsentOverlay : OverlayView, IPointerClickHandler
{
    public Text? LinkText { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (LinkText?.FindLinkAt(eventData.Position) is { } link)
            World.Services.Application.OpenUrl(link);
    }

    /// <summary>The button has nothing to do beyond closing, which the overlay's close button does.</summary>
    public void OnOkButtonClicked() { }
}
