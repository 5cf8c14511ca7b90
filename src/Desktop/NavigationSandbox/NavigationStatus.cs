using System.Numerics;
using System.Text;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Desktop.NavigationSandbox;

/// <summary>
/// A strip at the bottom, above every layer, telling what each manager shows and how many popups
/// wait. It is rewritten when a manager changes, never per frame.
/// </summary>
internal sealed class NavigationStatus : Component
{
    private readonly StringBuilder _text = new();
    private Action<string>? _changed;
    private Action? _incoming;
    private ContentManagerBase[] _managers = [];

    public Text? Label { get; set; }

    public static NavigationStatus Build(World world, int sortingOrder)
    {
        var canvas = world.CreateCanvas("Navigation Status", sortingOrder);
        var strip = canvas.CreateElement("Strip", r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.SizeDelta = new Vector2(0f, 250f);
            r.AnchoredPosition = Vector2.Zero;
        });
        strip.Fill(new Color(0f, 0f, 0f, 0.75f)).RaycastTarget = false;
        var label = strip.CreateElement("Status", r => r.Stretch(new Vector2(40f, 20f), new Vector2(40f, 20f))).Add<Text>(t =>
        {
            t.FontSize = 42f;
            t.Color = Color.White;
            t.Alignment = TextAlignment.MiddleLeft;
            t.RaycastTarget = false;
        });
        return strip.Add<NavigationStatus>(s => s.Label = label);
    }

    protected override void Start()
    {
        _changed = _ => Refresh();
        _incoming = Refresh;
        _managers = [Nav.Panel, Nav.Popup, Nav.Overlay];
        foreach (var manager in _managers)
        {
            manager.ActiveViewChanged += _changed;
            manager.Closed += _changed;
        }
        Nav.Popup.IncomingPopupScreen += _incoming;
        Refresh();
    }

    protected override void OnDestroy()
    {
        // The managers may be gone already when the whole world is torn down.
        foreach (var manager in _managers)
        {
            manager.ActiveViewChanged -= _changed;
            manager.Closed -= _changed;
        }
        if (_managers is [_, PopupManager popups, _])
            popups.IncomingPopupScreen -= _incoming;
    }

    public void Refresh()
    {
        if (Label is null || _managers is not [var panels, PopupManager popups, var overlays])
            return;
        // The params, not the views: a manager announces a view before the view has taken its params.
        var waiting = 0;
        foreach (var _ in popups.WaitingList)
            waiting++;
        _text.Clear()
            .Append("Panel: ").Append(panels.ActiveParams?.ContentType ?? "none").Append('\n')
            .Append("Popup: ").Append(popups.ActiveParams?.ContentType ?? "none")
            .Append("   waiting: ").Append(waiting).Append(popups.ShouldOpenPopup ? "" : "   (popups OFF)").Append('\n')
            .Append("Overlay: ").Append(overlays.ActiveParams?.ContentType ?? "none");
        Label.Content = _text.ToString();
    }
}
