namespace ConvoyRush.Engine.Tweening;

/// <summary>How a tween's progress maps onto its value: the usual sine, quadratic, cubic, exponential and back curves.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
}

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops alternate direction: start to end, then end back to start.</summary>
    Yoyo,
}

/// <summary>How a rotation given as Euler angles travels to its end.</summary>
public enum RotateMode
{
    /// <summary>Each angle takes the short way round (at most 180 degrees).</summary>
    Fast,

    /// <summary>Each angle travels the full difference, so 0 to 720 spins twice.</summary>
    FastBeyond360,
}
