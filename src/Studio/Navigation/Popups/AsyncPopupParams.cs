namespace ConvoyRush.Studio.Navigation.Popups;

/// <summary>Params of a popup whose content loads first, behind a loading overlay, within an optional time limit.</summary>
public class AsyncPopupParams : PopupParams
{
    public AsyncPopupParams(string contentType, int waitTimeInSeconds = -1, bool showLoadingOverlay = true,
        string? loadingOverlayContentType = null, NavigationType navigationType = NavigationType.Queue, bool forceShow = false)
        : base(contentType, navigationType, forceShow)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = showLoadingOverlay;
        if (!string.IsNullOrEmpty(loadingOverlayContentType))
            LoadingOverlayContentType = loadingOverlayContentType;
    }

    /// <summary>Wraps plain popup params: their type, force-show flag and navigation type, with the loading overlay on.</summary>
    public AsyncPopupParams(PopupParams popupParams, int waitTimeInSeconds = -1)
        : base(popupParams.ContentType!, popupParams.NavigationType, popupParams.ForceShow)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = true;
    }

    /// <summary>Seconds until the popup closes itself if its content has not loaded; -1 for no limit.</summary>
    public int WaitTimeInSeconds { get; set; }

    public bool ShowLoadingOverlay { get; set; }

    public string LoadingOverlayContentType { get; set; } = CommonContentTypes.LoadingOverlay;

    public override AsyncPopupParams CreateShallowCopy() => (AsyncPopupParams)MemberwiseClone();
}
