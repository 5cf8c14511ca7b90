namespace ConvoyRush.Engine.Platform;

/// <summary>
/// An outside analytics service: a user id, a start, and design events named by a hierarchical id
/// ("Level:stage_3:mode_hard"). Every call returns at once; sending happens off the main thread.
/// </summary>
public interface IOutsideAnalytics
{
    /// <summary>The service's name as its connector shows it in log lines.</summary>
    string Name { get; }

    /// <summary>The id the service files this installation's events under.</summary>
    void SetCustomUserId(string userId);

    /// <summary>Starts the service; design events sent before are kept for it.</summary>
    void Initialize();

    void SendDesignEvent(string eventId);
}
