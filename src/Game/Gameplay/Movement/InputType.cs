namespace ConvoyRush.Game.Gameplay.Movement;

/// <summary>How a pointer position becomes a drag vector.</summary>
internal enum InputType
{
    /// <summary>Current position minus the press position, in pixels.</summary>
    LocalJoystick = 0,

    /// <summary>Current position minus half the screen size, in pixels.</summary>
    ScreenSpace = 1,

    /// <summary>Current position divided by the screen size.</summary>
    ScaledScreenSpace = 2,
}
