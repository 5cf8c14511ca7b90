using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Studio.Navigation.Overlays;

/// <summary>An element of the screen below that is lifted above the dimming while one of <see cref="ContentTypes"/> shows.</summary>
public sealed class NonBlockedObjectInfo(SceneObject obj, params string[] contentTypes)
{
    public SceneObject Object { get; } = obj;

    /// <summary>The element's parent when the dimming manager was created.</summary>
    public Transform? OriginalParent { get; internal set; }

    public List<string> ContentTypes { get; } = [.. contentTypes];
}
