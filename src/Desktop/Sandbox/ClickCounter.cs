/*
 * Start hooks OnClick to the button on the same object and shows zero at once; each click then
 * raises the count and rewrites the text. Without a Label, clicks are still counted.
 */
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Desktop.Sandbox;

/// <summary>Counts the clicks of its button into a text.</summary>
internal sealed class ClickCounter : Component
{
    public Text? Label { get; set; }

    public int Clicks { get; private set; }

    protected override void Start()
    {
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
        Show();
    }

    private void OnClick()
    {
        Clicks++;
        Show();
    }

    private void Show()
    {
        if (Label is not null)
            Label.Content = $"Clicks: <b>{Clicks}</b>";
    }
}
