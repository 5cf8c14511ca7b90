namespace ConvoyRush.Engine.Raylib;

/// <summary>The window could not start: a missing asset, a display that cannot be opened, a shader the driver refuses.</summary>
public sealed class HostStartupException : Exception
{
    public HostStartupException(string message) : base(message) { }

    public HostStartupException(string message, Exception inner) : base(message, inner) { }

    public HostStartupException() { }
}
