using ConvoyRush.Studio.Navigation.Panels;

namespace ConvoyRush.Game.Screens;

/// <summary>
/// Base of the game's panels: closing hides the panel and reports it closed. The panel manager also
/// reports a closed panel after closing it, so the report is made once per opening, whoever asks first.
/// </summary>
internal abstract class GamePanel : PanelView
{
    private bool _closeReported;

    public override void Open(PanelParams panelParams)
    {
        _closeReported = false;
        base.Open(panelParams);
    }

    public override void Close()
    {
        base.Close();
        OnClosed();
    }

    public override void OnClosed()
    {
        if (_closeReported)
            return;
        _closeReported = true;
        base.OnClosed();
    }
}
