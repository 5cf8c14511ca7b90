using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Game.Screens.Common;

/// <summary>The content types of the advertising screens.</summary>
public static class AdContentTypes
{
    public const string AdsNotReadyOverlay = "AdsNotReadyOverlay";
}

/// <summary>Where advertising hooks into the interface; this game shows no advertisements, so it has nothing to wire.</summary>
public static class AdUiController
{
    [RunOnStartup]
    private static void Initialize() { }
}

/// <summary>Marks a button that would play a rewarded advertisement; it has no behaviour of its own.</summary>
public sealed class RewardedButtonBehaviour : Component;
