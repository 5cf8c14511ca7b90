using ConvoyRush.Studio.Navigation.Overlays;

namespace ConvoyRush.Game.Screens.Common;

/// <summary>Params of the tracking-consent prompt: where the request came from.</summary>
public class IDFAAuthorizationOverlayParams(bool openedAtStart, bool isInitial, string contentType, bool ignoreCloseButton, bool showBackgroundImage, bool animationEnabled)
    : OverlayParams(contentType, ignoreCloseButton, showBackgroundImage, animationEnabled)
{
    /// <summary>The request came from the start-up path.</summary>
    public bool OpenedAtStart { get; } = openedAtStart;

    /// <summary>The first request of its kind.</summary>
    public bool IsInitial { get; } = isInitial;

    public override IDFAAuthorizationOverlayParams CreateShallowCopy() => (IDFAAuthorizationOverlayParams)MemberwiseClone();
}
