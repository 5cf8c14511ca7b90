/*
 * Names the keys under which the managers define and look up views; the comparison is ordinal, so
 * spelling and case must match exactly.
 */
namespace ConvoyRush.Studio.Navigation;

/// <summary>The content types the studio's packages know.</summary>
public static class CommonContentTypes
{
    public const string MainMenuPanel = "MainMenuPanel";
    public const string UpdateRequiredPopup = "UpdateRequiredPopup";
    public const string LoadingOverlay = "LoadingOverlay";
    public const string NoInternetOverlay = "NoInternetOverlay";
    public const string IDFAAuthorizationOverlay = "IDFAAuthorizationOverlay";
}
