using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Navigation.Panels;

/// <summary>
/// Base of the full-screen panels. Opening shows the panel and raises <see cref="ContentBase.Opening"/>
/// but does not count it as opened: a panel that wants the manager's Opened event calls
/// <see cref="ContentBase.OnOpened"/> itself once its entrance is complete.
/// </summary>
public class PanelView : ContentBase
{
    private PanelParams? _panelParams;

    public ZolLog Log { get; } = new("PanelView", DebugLevels.Info);

    /// <summary>The params the panel was last opened with.</summary>
    protected PanelParams? Parameters => _panelParams;

    public virtual void Open(PanelParams panelParams)
    {
        Initialize(panelParams);
        InternalActivateContent();
    }

    /// <summary>Keeps the params, then opens with them.</summary>
    public void OpenPanel(PanelParams panelParams)
    {
        _panelParams = panelParams;
        Open(panelParams);
    }

    /// <summary>Hides the panel and reports it closed.</summary>
    public void ClosePanel()
    {
        Close();
        OnClosed();
    }

    /// <summary>A shallow copy of the params the panel was last opened with.</summary>
    public PanelParams? GetParameters() => _panelParams?.CreateShallowCopy();
}
