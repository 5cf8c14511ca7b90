namespace ConvoyRush.Engine.Platform;

/// <summary>A platform service that does a little work once a frame, such as writing pending changes.</summary>
public interface ITickable
{
    /// <summary>Called on the main thread each frame with the real seconds since the previous frame.</summary>
    void Tick(double realSeconds);
}
