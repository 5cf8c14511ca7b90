/*
 * Sends queued pointer input through the interface's event system and checks which element hears
 * of it. Input is only queued by the tests; a step of the host then works through it and calls the
 * handlers. Recorders on the elements write to one shared journal, which keeps the order of calls
 * across elements, while the button is watched by a click counter. The constructor builds the same
 * small scene for each test, so tests change it freely.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform.Headless;

namespace ConvoyRush.Engine.Tests.Interface;

/// <summary>
/// The screen is the 1080×1920 reference, so canvas units are pixels. Layout of the fixture:
/// a full-screen catcher on the lowest canvas; on a higher canvas a 400×200 button at the centre
/// with a label child, and a 300×300 panel in the lower-left corner.
/// </summary>
public class EventSystemTests
{
    /// <summary>
    /// The button spans 340 to 740 by 860 to 1060 and the panel 0 to 300 both ways, so the first
    /// point hits the button, the second the panel, and the third nothing but the catcher.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);
    private static readonly Vector2 Corner = new(100, 100);
    private static readonly Vector2 Elsewhere = new(900, 1700);

    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];
    private readonly Image _catcher;
    private readonly Button _button;
    private readonly Text _label;
    private readonly Image _panel;
    private int _clicks;

    public EventSystemTests()
    {
        var world = _host.World;
        // Created first and with the higher order, so hierarchy order alone would put it below the catcher's canvas.
        var top = world.CreateCanvas("Top", sortingOrder: 10);
        var back = world.CreateCanvas("Back", sortingOrder: -100);
        // The image is fully clear and must still take events: being hit doesn't depend on the
        // colour.
        _catcher = back.CreateElement("Catcher", r => r.Stretch()).Add<Image>(i => i.Color = Color.Clear);
        Record(_catcher.SceneObject, "catcher");

        var buttonRect = top.CreateElement("Button", r => r.SizeDelta = new Vector2(400, 200));
        buttonRect.Add<Image>();
        _button = buttonRect.Add<Button>();
        _button.OnClick.AddListener(() => _clicks++);
        _label = buttonRect.CreateElement("Label", r => r.Stretch()).Add<Text>(t => t.Content = "PLAY");

        _panel = top.CreateElement("Panel", r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.SizeDelta = new Vector2(300, 300);
        }).Add<Image>();
        Record(_panel.SceneObject, "panel");
    }

    /// <summary>
    /// The label starts each journal entry, which lets tests pick out one element's calls. Detailed
    /// entries add the movement and the press position.
    /// </summary>
    private PointerRecorder Record(SceneObject obj, string label, bool detailed = false) =>
        obj.AddComponent<PointerRecorder>(r => { r.Journal = _journal; r.Label = label; r.Detailed = detailed; });

    /// <summary>
    /// Press and release are queued together, so a single step handles both.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _host.World.Input.QueuePointerDown(at);
        _host.World.Input.QueuePointerUp(at);
        _host.Step();
    }

    /// <summary>
    /// Enter and Exit are left out because they depend on where the pointer was before, not just on
    /// the tap under test.
    /// </summary>
    private List<string> Calls(string label) => _journal.Where(e => e.StartsWith(label + ":", StringComparison.Ordinal) && !e.Contains(":Enter") && !e.Contains(":Exit")).ToList();

    [Fact]
    public void TheTopmostElementTakesTheEventAndTheCatcherGetsTheRest()
    {
        // The catcher lies under the panel as well, yet hears nothing of the first tap, because
        // the panel's canvas has order 10 against its -100.
        Tap(Corner);
        Tap(Elsewhere);

        Assert.Equal(["panel:Down@100,100", "panel:Up@100,100", "panel:Click@100,100"], Calls("panel"));
        Assert.Equal(["catcher:Down@900,1700", "catcher:Up@900,1700", "catcher:Click@900,1700"], Calls("catcher"));
    }

    [Fact]
    public void ElementsThatDoNotTakePointerEventsLetThemThrough()
    {
        // The cases run one after another on the same scene, so each needs an undo that restores
        // it. The canvas case relies on the search finding Top, the first one created; at -200 it
        // falls below the catcher's canvas at -100.
        var cases = new (string Name, Action Apply, Action Undo)[]
        {
            ("raycast target off", () => _panel.RaycastTarget = false, () => _panel.RaycastTarget = true),
            ("graphic disabled", () => _panel.Enabled = false, () => _panel.Enabled = true),
            ("object inactive", () => _panel.SceneObject.SetActive(false), () => _panel.SceneObject.SetActive(true)),
            ("group not blocking", () => _panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false,
                () => _panel.GetComponent<CanvasGroup>()!.BlocksRaycasts = true),
            ("canvas below", () => _panel.World.FindObjectOfType<Canvas>()!.SortingOrder = -200,
                () => _panel.World.FindObjectOfType<Canvas>()!.SortingOrder = 10),
        };
        foreach (var (name, apply, undo) in cases)
        {
            _journal.Clear();
            apply();
            Tap(Corner);
            // A tap makes three calls, Down, Up and Click, and they must move to the catcher
            // together.
            Assert.True(Calls("panel").Count == 0 && Calls("catcher").Count == 3, name);
            undo();
            _journal.Clear();
            Tap(Corner);
            Assert.True(Calls("panel").Count == 3 && Calls("catcher").Count == 0, name + " undone");
        }
    }

    [Fact]
    public void AClickOnTheButtonsLabelBubblesUpToTheButton()
    {
        // The label fills the button and draws after it, so it is what the ray hits. It has no
        // click handler, and the click climbs to its parent, not to the canvas behind.
        Assert.Equal(_label.SceneObject, _host.World.Interface.Events.Raycast(Centre));
        Tap(Centre);
        Assert.Equal(1, _clicks);
        Assert.Empty(Calls("catcher"));
    }

    [Fact]
    public void AClickNeedsTheReleaseOverThePressedElementAndAnInteractableButton()
    {
        var input = _host.World.Input;
        input.QueuePointerDown(Centre);
        input.QueuePointerUp(Elsewhere);
        _host.Step();
        Assert.Equal(0, _clicks);
        // Released elsewhere: the catcher saw neither the press nor a click.
        Assert.Empty(Calls("catcher"));

        // Pressed outside, released over the button: no click either.
        input.QueuePointerDown(Elsewhere);
        // The catcher was pressed, but the release is over another element, so neither side gets a
        // click. The journal covers the catcher and the counter the button.
        input.QueuePointerUp(Centre);
        _host.Step();
        Assert.Equal(0, _clicks);
        Assert.DoesNotContain(_journal, e => e.Contains("Click", StringComparison.Ordinal));

        _button.Interactable = false;
        Tap(Centre);
        Assert.Equal(0, _clicks);

        _button.Interactable = true;
        // The button's own flag is on again here, so the group alone holds the click back; both
        // have to allow it.
        _button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap(Centre);
        Assert.Equal(0, _clicks);

        _button.GetComponent<CanvasGroup>()!.Interactable = true;
        Tap(Centre);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void DragBeginsAtTheThresholdAndEveryDragEventGoesToTheElementThatBeganIt()
    {
        _journal.Clear();
        _catcher.GetComponent<PointerRecorder>()!.Detailed = true;
        _host.World.Interface.Events.DragThreshold = 10;
        var input = _host.World.Input;
        input.QueuePointerDown(new Vector2(600, 1500));
        input.QueuePointerMove(new Vector2(606, 1500));   // 6 px: below the threshold
        // The offset from the press is (6, 8), whose length is exactly 10, so reaching the
        // threshold is enough. This move alone covers only 8, which shows that distance counts
        // from the press and not from the last position.
        input.QueuePointerMove(new Vector2(606, 1508));   // 10 px from the press point
        _host.Step();
        // Moving over the button while dragging: the drag stays with the catcher.
        input.QueuePointerMove(Centre);
        // Released over the button, the pointer still reports to the catcher.
        input.QueuePointerUp(Centre);
        _host.Step();

        // One move causes both BeginDrag and the first Drag. The d values are the change since the
        // previous position, such as 540 - 606 = -66, while p keeps the press point throughout. Up
        // comes before EndDrag, and no Click follows a drag.
        Assert.Equal(
        [
            "catcher:Down@600,1500 d0,0 p600,1500",
            "catcher:BeginDrag@606,1508 d0,8 p600,1500",
            "catcher:Drag@606,1508 d0,8 p600,1500",
            "catcher:Drag@540,960 d-66,-548 p600,1500",
            "catcher:Up@540,960 d0,0 p600,1500",
            "catcher:EndDrag@540,960 d0,0 p600,1500",
        ], Calls("catcher"));
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void APressThatNeverPassesTheThresholdNeverDrags()
    {
        var input = _host.World.Input;
        input.QueuePointerDown(new Vector2(600, 1500));
        // Nine pixels stay under the default threshold, and the release is over the same element,
        // so the press still ends as a click.
        input.QueuePointerMove(new Vector2(609, 1500));
        input.QueuePointerUp(new Vector2(609, 1500));
        _host.Step();
        Assert.Equal(["catcher:Down@600,1500", "catcher:Up@609,1500", "catcher:Click@609,1500"], Calls("catcher"));
    }

    [Fact]
    public void EnterAndExitFollowThePointerBetweenElements()
    {
        Record(_button.SceneObject, "button");
        Record(_label.SceneObject, "label");
        var input = _host.World.Input;
        foreach (var at in new[] { Elsewhere, Centre, Corner })
        {
            // One move per step. Moving to the centre leaves the catcher first, then enters from
            // the innermost element outwards.
            input.QueuePointerMove(at);
            _host.Step();
        }
        // Entering the label enters its parent button too; leaving both exits both.
        Assert.Equal(["catcher:Enter", "catcher:Exit", "label:Enter", "button:Enter", "label:Exit", "button:Exit", "panel:Enter"], _journal);
    }

    [Fact]
    public void AMaskClipsHitsOnItsChildren()
    {
        var top = _panel.World.FindObjectOfType<Canvas>()!;
        var viewport = top.CreateElement("Viewport", r =>
        {
            r.AnchoredPosition = new Vector2(0, 500);
            r.SizeDelta = new Vector2(200, 200);
        });
        // The viewport has no image of its own; the mask alone limits where its children can be
        // hit.
        viewport.Add<Mask>();
        var row = viewport.CreateElement("Row", r => r.SizeDelta = new Vector2(800, 100)).Add<Image>();
        Record(row.SceneObject, "row");

        // The viewport spans 440 to 640 across and the row 140 to 940, so x = 630 is within both,
        // while 840 is on the row but cut off and falls through to the catcher.
        Tap(new Vector2(540 + 90, 1460));   // inside the mask
        Tap(new Vector2(540 + 300, 1460));  // on the row, outside the mask

        Assert.Equal(["row:Down@630,1460", "row:Up@630,1460", "row:Click@630,1460"], Calls("row"));
        Assert.Equal(["catcher:Down@840,1460", "catcher:Up@840,1460", "catcher:Click@840,1460"], Calls("catcher"));
    }

    [Fact]
    public void InTheWindowAThrowingHandlerIsLoggedAndTheOtherListenersStillRun()
    {
        // With this off, an exception from a handler goes to the world's log instead of out of the
        // step and into the test.
        _host.World.RethrowExceptions = false;
        var log = Assert.IsType<ConvoyRush.Engine.Platform.Headless.MemoryLogSink>(_host.World.Log);
        _button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Added after the throwing listener. The total of 11 is 1 from the constructor's listener
        // and 10 from this one, so those on both sides of the failure ran.
        _button.OnClick.AddListener(() => _clicks += 10);
        Tap(Centre);
        Assert.Equal(11, _clicks);
        Assert.True(log.Contains("boom"));
    }
}
