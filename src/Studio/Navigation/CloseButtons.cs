using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Studio.Navigation;

/// <summary>The close button of a popup or an overlay, shown only while its view is fully open.</summary>
internal static class CloseButtons
{
    /// <summary>Shows or hides the button and its elements; a shown button calls <paramref name="onClick"/>, a hidden one nothing.</summary>
    public static void SetVisibility(Button? button, List<SceneObject> elements, Action onClick, bool visible)
    {
        if (button is null)
            return;
        foreach (var element in elements)
            element.SetActive(visible);
        button.SceneObject.SetActive(visible);
        button.OnClick.RemoveListener(onClick);
        if (visible)
            button.OnClick.AddListener(onClick);
    }
}
