namespace ConvoyRush.Engine.Platform;

/// <summary>A component that wants the application's pause, focus and quit notifications.</summary>
public interface IApplicationListener
{
    void OnApplicationPause(bool paused) { }
    void OnApplicationFocus(bool focused) { }
    void OnApplicationQuit() { }
}
