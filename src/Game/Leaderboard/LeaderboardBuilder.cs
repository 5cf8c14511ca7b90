/*
 * Assembles the scene objects of the leaderboard table in code and wires them into the components
 * that run it. Create is the entry point: it makes a scaled root, fills it with one badge per
 * league, a league name label and a masked window of rows, then adds the table component and
 * returns it. Badge and Row each build one element subtree and hand its parts to the component
 * they add last. No state is kept between calls, and names, ranks and flags are only placeholders
 * until the rows' SetData runs.
 */
using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Looks;
using ConvoyRush.Game.Screens;

namespace ConvoyRush.Game.Leaderboard;

/// <summary>
/// Builds the leaderboard table from interface primitives: the league badges with the league's name
/// and a masked window of five rows 55.5 units apart. The table is laid out in the rows' own units
/// and scaled up as a whole to the screen's reference size.
/// </summary>
internal static class LeaderboardBuilder
{
    public const int RowCount = 5;
    /// <summary>
    /// Applied to the root's local scale, so sizes below stay in unscaled units: a Width of 420
    /// covers 924 units of the parent.
    /// </summary>
    public const float Scale = 2.2f;

    private const float Width = 420f;
    private static readonly Color RowFace = Palette.Hex("#F4F1EA");
    private static readonly Color PlayerFace = Palette.Hex("#FFB703");
    private static readonly Color Ink = Palette.Hex("#23303F");
    private static readonly Color Gold = Palette.Hex("#FFD166");
    private static readonly Color Grey = Palette.Hex("#7C8793");

    public static LeaderboardTableElement Create(RectTransform parent, Vector2 anchoredPosition)
    {
        // Assigned inside the callback below, so CreateElement has to run that callback before it
        // returns; otherwise the caller would get null.
        LeaderboardTableElement table = null!;
        parent.CreateElement("LeaderboardTable", root =>
        {
            root.SizeDelta = new Vector2(Width, 420f);
            root.AnchoredPosition = anchoredPosition;
            root.Transform.LocalScale = new Vector3(Scale, Scale, 1f);

            var badges = new List<LeaderboardLeagueIndicatorElement>();
            // Badges are added in the order of GameLeagues.All, so a badge's list index is its
            // league's index.
            var count = GameLeagues.All.Count;
            for (var i = 0; i < count; i++)
                badges.Add(Badge(root, i, count));
            var leagueName = root.Label("LeagueName", "", 26f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, 108f), new Vector2(Width, 34f));

            var database = root.Add<LeaderboardDatabase>();
            // The height comes from the frame's transfer gap and not from RowCount, so changing
            // the number of rows does not resize the window.
            var window = root.Element("Window", new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(Width, 2f * LeaderboardCompetitorsFrame.BottomToTopTransferringGap - 8f));
            window.Panel(new Color(0f, 0f, 0f, 0.28f), 14f);
            window.Add<Mask>();
            var rows = new List<LeaderboardCompetitorElement>();
            for (var i = 0; i < RowCount; i++)
                rows.Add(Row(window, i));
            var frame = window.Add<LeaderboardCompetitorsFrame>(f =>
            {
                f.Database = database;
                f.CompetitorElements = rows;
            });

            table = root.Add<LeaderboardTableElement>(t =>
            {
                t.CompetitorsFrame = frame;
                t.LeagueIndicatorElements = badges;
                t.LeagueIndicatorText = leagueName;
            });
        });
        return table;
    }

    private static LeaderboardLeagueIndicatorElement Badge(RectTransform root, int index, int count)
    {
        const float size = 52f, gap = 22f;
        // Centres the strip on x = 0 with a pitch of 74: five badges stand at -148, -74, 0, 74 and
        // 148. Five span 348 units; six would span 422, just over Width.
        var x = (index - (count - 1) / 2f) * (size + gap);
        var badge = root.Element("League" + index, new Vector2(0.5f, 0.5f), new Vector2(x, 150f), new Vector2(size, size));
        Image Part(string name, float inset, Color color, float corner, string? sprite = null) =>
            badge.CreateElement(name, r => r.Stretch(new Vector2(inset), new Vector2(inset))).Add<Image>(i =>
            {
                i.Color = color;
                i.CornerRadius = corner;
                i.Sprite = sprite;
                i.RaycastTarget = false;
            });
        var background = Part("Background", 0f, Palette.Hex("#2D6CDF"), 14f);
        // The negative inset makes this part larger than the background, and its clear fill leaves
        // only the gold outline visible.
        var outer = Part("OuterFrame", -4f, Color.Clear, 16f);
        outer.OutlineWidth = 4f;
        outer.OutlineColor = Gold;
        // Both cups share one sprite and inset and differ only in colour, so they overlap exactly.
        var disabled = Part("DisabledCup", 10f, Grey, 0f, "star");
        var enabled = Part("EnabledCup", 10f, Gold, 0f, "star");
        return badge.Add<LeaderboardLeagueIndicatorElement>(b =>
        {
            b.Background = background;
            b.OuterFrame = outer;
            b.DisabledCupImage = disabled;
            b.EnabledCupImage = enabled;
        });
    }

    private static LeaderboardCompetitorElement Row(RectTransform window, int index)
    {
        // Index 0 is the top row: with five rows the offsets are +2, +1, 0, -1 and -2 movement
        // units. X stays 0 because scrolling rewrites it as 0.
        var y = (RowCount - 1) / 2f * LeaderboardCompetitorsFrame.OneUnitMovementAmount - index * LeaderboardCompetitorsFrame.OneUnitMovementAmount;
        var row = window.Element("Row" + index, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(Width - 20f, LeaderboardCompetitorsFrame.CompetitorElementHeight));
        var background = row.CreateElement("Background", r => r.Stretch()).Panel(RowFace, 12f);
        // No outline colour is set here: SetOuterFrame picks it for the player's row and hides the
        // frame on the others.
        var outer = row.CreateElement("OuterFrame", r => r.Stretch(new Vector2(-3f), new Vector2(-3f))).Panel(Color.Clear, 14f);
        outer.OutlineWidth = 3f;
        var rank = row.Label("Rank", "#0", 22f, Ink, new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(90f, 40f));
        var flag = row.Element("Flag", new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(42f, 28f)).Panel(Color.White, 0f);
        flag.Sprite = "flag-default";
        var name = row.Label("Name", "", 22f, Ink, new Vector2(0f, 0.5f), new Vector2(262f, 0f), new Vector2(200f, 40f));
        name.Alignment = TextAlignment.MiddleLeft;
        var group = row.Add<CanvasGroup>();
        // Added after the row is placed, because the component's Awake stores the current anchored
        // position as the one Reset returns to.
        return row.Add<LeaderboardCompetitorElement>(r =>
        {
            r.Group = group;
            r.PlayerNameText = name;
            r.PlayerPositionText = rank;
            r.Background = background;
            r.OuterFrame = outer;
            r.CountryFlag = flag;
            r.OuterFrameForFirstPosition = Gold;
            r.OuterFrameForNonFirstPosition = Color.White;
            r.PlayerBackground = PlayerFace;
            r.CompetitorBackground = RowFace;
        });
    }
}
