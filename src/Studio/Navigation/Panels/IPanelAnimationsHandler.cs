namespace ConvoyRush.Studio.Navigation.Panels;

/// <summary>
/// Implemented by a panel view whose entrance animations popups should wait for: the popup manager
/// shows nothing over the panel until <see cref="IsAnimationsFinished"/> holds.
/// </summary>
public interface IPanelAnimationsHandler
{
    /// <summary>Raised with isSkipped once the panel's animations are over.</summary>
    event Action<bool>? AllAnimationsFinished;

    bool IsAnimationsFinished();
}
