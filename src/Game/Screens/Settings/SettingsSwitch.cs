using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;

namespace ConvoyRush.Game.Screens.Settings;

/// <summary>One on/off switch of the settings popup: a pill that reads "ON" in green or "OFF" in grey.</summary>
internal sealed class SettingsSwitch
{
    public static readonly Color OnColor = new(0.23f, 0.7f, 0.45f);
    public static readonly Color OffColor = new(0.55f, 0.57f, 0.62f);

    public SettingsSwitch(Button button, Image face, Text label)
    {
        Button = button;
        Face = face;
        Label = label;
    }

    public Button Button { get; }
    public Image Face { get; }
    public Text Label { get; }

    public void Show(bool on)
    {
        Face.Color = on ? OnColor : OffColor;
        Label.Content = on ? "ON" : "OFF";
    }
}
