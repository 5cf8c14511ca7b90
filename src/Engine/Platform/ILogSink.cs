namespace ConvoyRush.Engine.Platform;

/// <summary>The engine's log with its four channels.</summary>
public interface ILogSink
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
    void Exception(Exception exception);
}
