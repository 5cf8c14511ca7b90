namespace ConvoyRush.Engine.Raylib;

/// <summary>The run ended as asked, but the screenshot asked for could not be written.</summary>
public sealed class ScreenshotException : IOException
{
    public ScreenshotException(string message) : base(message) { }

    public ScreenshotException(string message, Exception inner) : base(message, inner) { }

    public ScreenshotException() { }
}
