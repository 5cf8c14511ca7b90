using System.Globalization;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Studio.Navigation.Panels;

namespace ConvoyRush.Game.Screens.Hud;

/// <summary>
/// The panel shown while a level is played: the level number, the coin bar, and the upgrade buttons
/// from the moment a level is set up until the player starts running.
/// </summary>
internal sealed class InGamePanel : GamePanel
{
    private Action? _onLevelStarted;
    private Action? _onTutorialCompleted;

    public Text? LevelText { get; set; }

    /// <summary>The object holding the upgrade buttons.</summary>
    public SceneObject? UpgradePanel { get; set; }

    public override void Open(PanelParams panelParams)
    {
        if (LevelText is not null)
            LevelText.Content = "LEVEL " + PlayerData.Instance.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        if (_onLevelStarted is null)
        {
            // Subscribed on the first opening and kept while the panel is closed.
            _onLevelStarted = () => UpgradePanel?.SetActive(true);
            _onTutorialCompleted = () => UpgradePanel?.SetActive(false);
            LevelBehaviour.Started += _onLevelStarted;
            LevelBehaviour.TutorialCompleted += _onTutorialCompleted;
        }
        base.Open(panelParams);
    }

    protected override void OnViewDestroyed()
    {
        LevelBehaviour.Started -= _onLevelStarted;
        LevelBehaviour.TutorialCompleted -= _onTutorialCompleted;
    }
}
