using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Studio.Navigation.Popups;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Screens.Settings;

/// <summary>
/// The player's switches: sound effects, music and vibration, each kept for the next start as soon as
/// it is pressed. It opens from the gear on the HUD or from Escape during a level, and closes with its
/// close button (or Escape).
/// </summary>
internal sealed class SettingsPopup : PopupView
{
    public const string Name = "SettingsPopup";

    private Action? _toggleEffects;
    private Action? _toggleMusic;
    private Action? _toggleVibration;

    public SettingsSwitch? Effects { get; set; }
    public SettingsSwitch? Music { get; set; }
    public SettingsSwitch? Vibration { get; set; }

    protected override void Awake()
    {
        Effects?.Button.OnClick.AddListener(_toggleEffects ??= () => GameAudio.EffectsOn = !GameAudio.EffectsOn);
        Music?.Button.OnClick.AddListener(_toggleMusic ??= () => GameAudio.MusicOn = !GameAudio.MusicOn);
        Vibration?.Button.OnClick.AddListener(_toggleVibration ??= ToggleVibration);
        // Each switch shows its new state in the frame it is pressed.
        foreach (var row in new[] { Effects, Music, Vibration })
            row?.Button.OnClick.AddListener(Refresh);
    }

    public override void Open(PopupParams popupParams)
    {
        Refresh();
        base.Open(popupParams);
    }

    private void Refresh()
    {
        Effects?.Show(GameAudio.EffectsOn);
        Music?.Show(GameAudio.MusicOn);
        Vibration?.Show(PlayerData.Instance.Vibration);
    }

    private void ToggleVibration()
    {
        PlayerData.Instance.Vibration = !PlayerData.Instance.Vibration;
        PlayerStats.SaveDirtyStats();
        World.Preferences.Save();
    }
}
