using ConvoyRush.Studio.Foundation.Utilities;
using ConvoyRush.Studio.Navigation.Overlays;

namespace ConvoyRush.Game.Screens.Common;

/// <summary>Says that the game is offline, and closes itself as soon as the connection comes back.</summary>
public sealed class NoInternetOverlay : OverlayView
{
    private Action<bool>? _statusChanged;

    public override void Open(OverlayParams overlayParams)
    {
        base.Open(overlayParams);
        InternetConnectionController.StatusChanged += _statusChanged ??= OnStatusChanged;
    }

    public override void Close()
    {
        base.Close();
        InternetConnectionController.StatusChanged -= _statusChanged;
    }

    private void OnStatusChanged(bool hasConnection)
    {
        if (hasConnection)
            CloseOverlay();
    }
}
