using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Navigation.Panels;

/// <summary>
/// Shows the full-screen panels, exactly one at a time. <see cref="Open(PanelParams)"/> is refused while
/// a panel is open; <see cref="ChangePanel(PanelParams)"/> closes the current one and opens the next a
/// fixed time step later. Closing is immediate.
/// </summary>
public class PanelManager : ContentManagerBase
{
    /// <summary>The active view as a panel (an active view of another class is a scene-building error).</summary>
    public PanelView? ActivePanelView => (PanelView?)ActiveView;

    /// <summary>The last panel that closed.</summary>
    public PanelView? PreviousPanelView { get; private set; }

    public new ZolLog Log { get; } = new("PanelManager", DebugLevels.Info);

    public PanelView? Open(string contentType) => Open(new PanelParams(contentType));

    public virtual PanelView? Open(PanelParams panelParams)
    {
        if (ActiveView is not null)
        {
            Log.Error(ActiveView.ContentType + " is ALREADY opened. Close it or use ChangePanel");
            return null;
        }
        Log.Debug("Opening Panel: " + panelParams?.ContentType);
        if (Initialize(panelParams) is null)
            return null;
        var panel = ActivePanelView!;
        panel.OpenPanel(panelParams!);
        return panel;
    }

    public void ChangePanel(string contentType) => ChangePanel(new PanelParams(contentType));

    /// <summary>Changes to the requested panel; the panel already shown is not reopened and the new params are dropped.</summary>
    public void ChangePanel(PanelParams panelParams)
    {
        // Refused before anything closes: a change to nothing would leave the screen blank.
        if (panelParams is null)
        {
            base.Log.Error("Content Params could NOT be found!");
            return;
        }
        if (CompareActiveContentType(panelParams.ContentType))
            return;
        Log.Debug("Changing Panel To: " + panelParams.ContentType);
        CloseAndDo(() => Open(panelParams));
    }

    public override void Close()
    {
        base.Close();
        if (ActivePanelView is not { } panel)
        {
            Log.Debug("Closing Panel: NO panel is open.");
            return;
        }
        Log.Debug("Closing Panel: " + panel.ContentType);
        panel.Close();
        panel.OnClosed();
    }

    /// <summary>The panel defined for the type, or null when its view is not a panel.</summary>
    public PanelView? GetPanelView(string contentType)
    {
        if (!Definitions.TryGetValue(contentType, out var view))
            throw new ArgumentException(string.Format(null, "Content type {0} is not defined as a panel!", contentType), nameof(contentType));
        return view as PanelView;
    }

    protected override void ContentClosed(bool isSuccess)
    {
        if (ActivePanelView is { } panel)
        {
            PreviousPanelView = panel;
            Log.Debug("Panel Closed: " + panel.ContentType);
        }
        base.ContentClosed(isSuccess);
    }
}
