using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Game.Gameplay.Creative;

/// <summary>
/// An on-screen pointer picture in place of the system pointer, following the mouse, for recordings:
/// K and L step through the pictures (wrapping), Space swaps between it and the system pointer. One
/// key is handled per frame, in the order K, L, Space.
/// </summary>
internal sealed class FakeCursor : Component
{
    /// <summary>The pointer pictures.</summary>
    public List<SceneObject> Cursors { get; set; } = [];

    /// <summary>Index of the picture in use.</summary>
    public int CurrentCursor { get; set; }

    /// <summary>The fake pointer is shown and the system pointer hidden.</summary>
    public bool IsShown { get; private set; }

    protected override void OnEnable()
    {
        if ((uint)CurrentCursor >= (uint)Cursors.Count)
            throw new InvalidOperationException($"The fake cursor starts on picture {CurrentCursor} but has {Cursors.Count}.");
        World.Input.CursorVisible = false;
        ShowCurrent();
        IsShown = true;
    }

    protected override void OnDisable() => World.Input.CursorVisible = true;

    protected override void Update()
    {
        var input = World.Input;
        InterfaceObjects.RectTransformOf(SceneObject).ScreenPosition = input.PointerPosition;
        if (input.GetKeyDown(Key.K))
        {
            CurrentCursor = CurrentCursor - 1 < 0 ? Cursors.Count - 1 : CurrentCursor - 1;
            ShowCurrent();
        }
        else if (input.GetKeyDown(Key.L))
        {
            CurrentCursor = CurrentCursor + 1 >= Cursors.Count ? 0 : CurrentCursor + 1;
            ShowCurrent();
        }
        else if (input.GetKeyDown(Key.Space))
        {
            input.CursorVisible = IsShown;
            Cursors[CurrentCursor].SetActive(!IsShown);
            IsShown = !IsShown;
        }
    }

    private void ShowCurrent()
    {
        foreach (var cursor in Cursors)
            cursor.SetActive(false);
        Cursors[CurrentCursor].SetActive(true);
    }
}
