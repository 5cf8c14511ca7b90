using ConvoyRush.Studio.Navigation.Panels;

namespace ConvoyRush.Game.Screens.Hud;

/// <summary>The panel shown while the game starts up and waits for the backend.</summary>
internal sealed class LoadingPanel : GamePanel
{
    public override void Open(PanelParams panelParams)
    {
        base.Open(panelParams);
        IsSuccess = false;
    }
}
