using ConvoyRush.Studio.Navigation.Overlays;

namespace ConvoyRush.Game.Screens.Common;

// Overlays that show and hide as every overlay does, and nothing else.

/// <summary>Covers the screen while something loads.</summary>
public sealed class LoadingOverlay : OverlayView;

/// <summary>Tells the player that no advertisement is ready to be watched.</summary>
public sealed class AdsNotReadyOverlay : OverlayView;
