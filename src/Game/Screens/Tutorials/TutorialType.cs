namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>The gestures a hint can show.</summary>
public enum TutorialType
{
    Tap = 0,
    Drag = 1,
    Hold = 2,
    Swipe = 3,
}
