namespace ConvoyRush.Game.Screens.Tutorials;

public enum TutorialType
{
    Tap = 0,
    Drag = 1,
    Hold = 2,
    Swipe = 3,
}
