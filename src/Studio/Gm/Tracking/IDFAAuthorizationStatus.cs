namespace ConvoyRush.Studio.Gm.Tracking;

/// <summary>The platform's answer on tracking for advertising; values fixed.</summary>
public enum IDFAAuthorizationStatus
{
    NotNecessary = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
