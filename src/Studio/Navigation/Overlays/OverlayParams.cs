namespace ConvoyRush.Studio.Navigation.Overlays;

/// <summary>
/// Params of an overlay. Only <see cref="AnimationEnabled"/> changes what the framework does; the
/// other two flags are carried for the views.
/// </summary>
public class OverlayParams(string contentType, bool ignoreCloseButton = false, bool showBackgroundImage = true, bool animationEnabled = true)
    : ContentParams(contentType)
{
    public bool IgnoreCloseButton { get; set; } = ignoreCloseButton;

    public bool ShowBackgroundImage { get; set; } = showBackgroundImage;

    /// <summary>Scale the overlay in and out; when off it shows and hides at once.</summary>
    public bool AnimationEnabled { get; set; } = animationEnabled;

    public override OverlayParams CreateShallowCopy() => (OverlayParams)MemberwiseClone();
}

/// <summary>Params of the loading overlay: close button not ignored, background image on.</summary>
public class LoadingOverlayParams(bool animationEnabled = true)
    : OverlayParams(CommonContentTypes.LoadingOverlay, ignoreCloseButton: false, showBackgroundImage: true, animationEnabled: animationEnabled)
{
    public override LoadingOverlayParams CreateShallowCopy() => (LoadingOverlayParams)MemberwiseClone();
}
