using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Studio.Navigation.Overlays;

/// <summary>An element of the screen below that is lifted above the dimming while one of <see cref="ContentTypes"/> shows.</summary>
public sealed class NonBlockedObjectInfo(SceneObject obj, params string[] contentTypes)
{
    public SceneObject Object { get; } = obj;

    /// <summary>Where the element goes back to: its parent when this info was made, taken again when the dimming manager is created.</summary>
    public Transform? OriginalParent { get; internal set; } = obj.Transform.Parent;

    public List<string> ContentTypes { get; } = [.. contentTypes];
}
