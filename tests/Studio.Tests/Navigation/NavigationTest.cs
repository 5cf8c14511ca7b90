using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Overlays;
using ConvoyRush.Studio.Navigation.Panels;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Studio.Tests.Navigation;

/// <summary>
/// A world with the navigation layers and a few views of each kind, defined before the managers
/// start, as an interface scene builds them. Every view records what happens to it in <see cref="Events"/>.
/// </summary>
public abstract class NavigationTest : StudioTest
{
    protected NavigationTest(PlatformServices? services = null) : base(services)
    {
        Layers = NavigationLayers.Build(Host.World);
        Define<MainMenu>(Nav.Panel, CommonContentTypes.MainMenuPanel);
        Define<ShopPanel>(Nav.Panel, "ShopPanel");
        Define<GaragePanel>(Nav.Panel, "GaragePanel");
        Define<IntroPanel>(Nav.Panel, "IntroPanel");
        foreach (var (type, closeButton) in new[] { ("A", true), ("B", true), ("C", true), ("D", true), ("E", false) })
            DefinePopup(type, closeButton);
        Define<SlowPopup>(Nav.Popup, "Slow");
        Define<Notice>(Nav.Overlay, "Notice");
        Define<Loading>(Nav.Overlay, CommonContentTypes.LoadingOverlay);
        Host.Step();
    }

    protected Nav Layers { get; }

    protected List<string> Events { get; } = [];

    protected BlackenManager Blacken => Host.World.FindObjectOfType<BlackenManager>()!;

    protected T Define<T>(ContentManagerBase manager, string contentType) where T : ContentBase, new()
    {
        var template = "Test/" + contentType;
        Host.World.Templates.Register(template, obj =>
        {
            InterfaceObjects.RectTransformOf(obj);
            obj.AddComponent<T>();
        });
        var view = (T)manager.AddView(contentType, template)!;
        view.Opening += () => Events.Add(contentType + " opening");
        view.Opened += () => Events.Add(contentType + " opened");
        view.Closed += ok => Events.Add(contentType + " closed");
        return view;
    }

    private void DefinePopup(string contentType, bool closeButton)
    {
        var view = contentType switch
        {
            "A" => (PopupView)Define<PopupA>(Nav.Popup, contentType),
            "B" => Define<PopupB>(Nav.Popup, contentType),
            "C" => Define<PopupC>(Nav.Popup, contentType),
            "D" => Define<PopupD>(Nav.Popup, contentType),
            _ => Define<PopupE>(Nav.Popup, contentType),
        };
        if (closeButton)
        {
            view.CloseButton = view.GetComponent<RectTransform>()!
                .CreateElement("Close", r => r.SizeDelta = new Vector2(80f)).Add<Button>();
        }
    }

    /// <summary>Steps until the popup manager shows nothing and nothing waits, then a little more.</summary>
    protected void Settle(double seconds = 1.0) => Host.StepSeconds(seconds);

    protected MemoryLogSink Lines => Log;

    public sealed class MainMenu : PanelView;
    public sealed class ShopPanel : PanelView;
    public sealed class GaragePanel : PanelView;
    /// <summary>A panel whose entrance popups wait for until <see cref="Finish"/>.</summary>
    public sealed class IntroPanel : PanelView, IPanelAnimationsHandler
    {
        private bool _finished;

        public event Action<bool>? AllAnimationsFinished;

        public bool IsAnimationsFinished() => _finished;

        public void Finish()
        {
            _finished = true;
            AllAnimationsFinished?.Invoke(false);
        }
    }

    /// <summary>A popup that keeps what its last restore was handed.</summary>
    public sealed class PopupA : PopupView
    {
        public object? RestoredWith { get; private set; }

        public override void Restore(object? info)
        {
            RestoredWith = info;
            base.Restore(info);
        }
    }
    public sealed class PopupB : PopupView;
    public sealed class PopupC : PopupView;
    public sealed class PopupD : PopupView;
    public sealed class PopupE : PopupView;
    public sealed class Notice : OverlayView;
    public sealed class Loading : OverlayView;

    /// <summary>A popup whose content takes <see cref="LoadSeconds"/> of real time to load.</summary>
    public sealed class SlowPopup : AsyncPopupView
    {
        public float LoadSeconds { get; set; } = 10f;

        protected override System.Collections.IEnumerator InitializeContent()
        {
            yield return new Engine.Routines.WaitRealSeconds(LoadSeconds);
        }
    }
}
