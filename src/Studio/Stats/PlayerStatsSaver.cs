using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Studio.Stats;

/// <summary>Writes the dirty stats when the application pauses (not when it resumes) and when it quits.</summary>
public sealed class PlayerStatsSaver : Component, IApplicationListener
{
    public const string ObjectName = "_PlayerStats";

    public void OnApplicationPause(bool paused)
    {
        if (paused && PlayerStats.IsInitialized)
            PlayerStats.SaveDirtyStats();
    }

    public void OnApplicationQuit()
    {
        if (PlayerStats.IsInitialized)
            PlayerStats.SaveDirtyStats();
    }
}
