using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Game.Leaderboard;

internal enum LeagueIndicatorState
{
    Locked = 0,
    Current = 1,
    Passed = 2,
}

/// <summary>One league badge: a lit cup for passed leagues, a framed one for the current league, a grey one ahead.</summary>
internal sealed class LeaderboardLeagueIndicatorElement : Component
{
    public Image? Background { get; set; }
    public Image? OuterFrame { get; set; }
    public Image? DisabledCupImage { get; set; }
    public Image? EnabledCupImage { get; set; }

    public LeagueIndicatorState State { get; private set; }

    public void SetState(LeagueIndicatorState state)
    {
        State = state;
        Show(Background, state == LeagueIndicatorState.Current);
        Show(OuterFrame, state == LeagueIndicatorState.Current);
        Show(EnabledCupImage, state != LeagueIndicatorState.Locked);
        Show(DisabledCupImage, state == LeagueIndicatorState.Locked);
    }

    private static void Show(Image? image, bool shown) => image?.SceneObject.SetActive(shown);
}
