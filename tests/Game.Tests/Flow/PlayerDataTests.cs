/*
 * Tests the stored player values and the small helpers for lists, numbers and colours. FlowTest
 * gives each test a reset runtime, a headless host and a started game, and takes them down
 * afterwards. The test classes share one collection, because that runtime state is static and two
 * tests at once would overwrite each other's.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Tests.Flow;

/// <summary>
/// Holds no code; it ties the name to the setting that keeps these tests from running beside
/// others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayerDataCollection
{
    public const string Name = "Player data statics";
}

/// <summary>A fresh world and fresh player tables for each test.</summary>
public abstract class FlowTest : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one. The reset comes
    /// first, so that the game starts on empty statics.
    /// </summary>
    protected FlowTest()
    {
        ZolRuntime.Reset();
        Host = new HeadlessHost();
        GameBoot.Start(Host.World, firstScene: null);
    }

    protected HeadlessHost Host { get; }

    /// <summary>
    /// The host goes first, while the statics it may still use are in place; the reset then leaves
    /// nothing for the next test.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        ZolRuntime.Reset();
        GC.SuppressFinalize(this);
    }
}

[Collection(PlayerDataCollection.Name)]
public sealed class PlayerDataTests : FlowTest
{
    [Fact]
    public void A_fresh_install_reads_the_declared_defaults_and_stores_them()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        var player = PlayerData.Instance;

        Assert.Equal(0, player.CurrencyAmount);
        Assert.Equal(1, player.PlayerLevel);
        Assert.Equal(1, player.VehicleLevel);
        Assert.Equal(1, player.IncomeLevel);
        Assert.Equal(-1, player.LeaderboardLeagueIndex);
        Assert.Equal(1, player.LeaderboardPosition);
        Assert.False(player.FirstLevelCompleted);
        Assert.True(player.Vibration);
        // The order of the keys is checked as well. The league index is stored under a name that
        // differs from its property.
        Assert.Equal(
            ["CurrencyAmount", "PlayerLevel", "FirstLevelCompleted", "Vibration", "VehicleLevel", "IncomeLevel", "LeaderboardLeagueTypeIndex", "LeaderboardPosition"],
            PlayerData.Stats.Keys);
        // Read from the preferences and not from the player, which shows that the default was
        // written and not merely returned.
        Assert.Equal(-1, Host.World.Preferences.GetInt("LeaderboardLeagueTypeIndex"));
        Assert.Empty(PlayerData.TmpStats);
    }

    [Fact]
    public void Writes_are_clamped_into_the_bounds_and_saved_under_their_keys()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        var player = PlayerData.Instance;
        // Each value lies below its lower bound: -5 becomes 0, level 0 becomes 1, and -7 becomes
        // -1, the value of a fresh install.
        player.CurrencyAmount = -5;
        player.PlayerLevel = 0;
        player.LeaderboardLeagueIndex = -7;
        Assert.Equal(0, player.CurrencyAmount);
        Assert.Equal(1, player.PlayerLevel);
        Assert.Equal(-1, player.LeaderboardLeagueIndex);

        player.CurrencyAmount = 150;
        player.LeaderboardLeagueIndex = 2;
        player.FirstLevelCompleted = true;
        // Changed values are written out here, before the preferences are read; the flag is stored
        // as 1.
        PlayerStats.SaveDirtyStats();
        var preferences = Host.World.Preferences;
        Assert.Equal(150, preferences.GetInt("CurrencyAmount"));
        Assert.Equal(2, preferences.GetInt("LeaderboardLeagueTypeIndex"));
        Assert.Equal(1, preferences.GetInt("FirstLevelCompleted"));
    }
}

[Collection(PlayerDataCollection.Name)]
public sealed class ListExtensionsTests : FlowTest
{
    private sealed record Item(string Name);

    [Fact]
    public void Subset_takes_an_end_position_not_a_length()
    {
        int[] list = [10, 11, 12, 13, 14, 15];
        // Positions 2, 3 and 4 are taken and 5 is left out; read as a length, 5 would run past the
        // end. Equal positions give an empty list.
        Assert.Equal([12, 13, 14], list.Subset(2, 5));
        Assert.Empty(list.Subset(3, 3));
    }

    [Fact]
    public void Random_element_prefers_accepted_elements_and_gives_up_after_a_hundred_draws()
    {
        int[] list = [1, 2, 3, 4, 5, 6, 7, 8];
        // Two of the eight numbers, 4 and 8, are accepted, so a hundred draws that all miss are
        // practically impossible and the result can be relied on.
        for (var i = 0; i < 50; i++)
            Assert.Equal(0, list.GetRandomElement(x => x % 4 == 0) % 4);

        var asked = 0;
        // Accepts nothing and counts how often it is asked; after the hundredth refusal an element
        // of the list still comes back.
        var any = list.GetRandomElement(_ => { asked++; return false; });
        Assert.Equal(100, asked);
        Assert.Contains(any, list);

        // The bounds are positions with the end left out: 2 to 5 covers positions 2, 3 and 4,
        // which hold 3, 4 and 5.
        for (var i = 0; i < 50; i++)
            Assert.InRange(list.GetRandomElement(2, 5), 3, 5);
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_reaches_every_order()
    {
        // Three elements have 3 × 2 × 1 = 6 orders. The set holds each order once, so a lost or
        // doubled element would show as a seventh entry or a missing one.
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            list.Shuffle();
            seen.Add(string.Join(",", list));
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Index_of_looks_for_the_same_object_not_an_equal_one()
    {
        var twin = new Item("a");
        var list = new List<Item> { new("a"), twin };
        // Records compare by value, so the list's own IndexOf would stop at position 0. The helper
        // is called by its class name because the list's own method would win over an extension.
        Assert.Equal(1, ListExtensions.IndexOf(list, twin));
        Assert.Equal(-1, ListExtensions.IndexOf(list, new Item("a")));
    }
}

[Collection(PlayerDataCollection.Name)]
public sealed class ColorExtensionsTests : FlowTest
{
    /// <summary>
    /// The rows cover a value inside, above and below the range 10 to 0, and one with the smaller
    /// edge first, where 5 is cut to 3.
    /// </summary>
    [Theory]
    [InlineData(7f, 10f, 0f, 7f)]
    [InlineData(12f, 10f, 0f, 10f)]
    [InlineData(-1f, 10f, 0f, 0f)]
    [InlineData(5f, 0f, 3f, 3f)]
    public void Clamp_accepts_its_edges_in_either_order(float value, float edge1, float edge2, float expected) =>
        Assert.Equal(expected, value.Clamp(edge1, edge2));

    [Fact]
    public void Alpha_replaces_only_the_alpha() =>
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), new Color(0.2f, 0.4f, 0.6f).Alpha(0.5f));

    private TextLabel3D Label() => Host.World.CreateObject("Label").AddComponent<TextLabel3D>();

    /// <summary>
    /// Over 2 seconds green is due at 0.25 × 2 = 0.5 s and blue at 2 s. At 0.25 s the label is
    /// halfway to green, and at 1.25 s it is 0.75 of 1.5 s, again halfway, on the way to blue.
    /// </summary>
    [Fact]
    public void Gradient_walk_applies_a_first_key_at_time_zero_and_steps_linearly_through_the_rest()
    {
        var label = Label();
        var gradient = new Gradient([new(Color.Red, 0f), new(Color.Green, 0.25f), new(Color.Blue, 1f)]);
        var sequence = label.DOGradientColor(gradient, 2f);

        // Checked before any frame is stepped: the key at time zero is applied at once and takes
        // no time of the sequence.
        Assert.Equal(Color.Red, label.Color);
        Assert.Equal(2f, sequence.Duration, 4);
        Host.StepSeconds(0.25);
        Assert.Equal(0.5f, label.Color.G, 1);
        Host.StepSeconds(0.25);
        Assert.Equal(Color.Green, label.Color);
        Host.StepSeconds(0.75);
        Assert.Equal(0.5f, label.Color.B, 1);
        Host.StepSeconds(1);
        Assert.Equal(Color.Blue, label.Color);
    }

    /// <summary>
    /// With the first key at 0.5 the walk begins from the label's own black and reaches white after
    /// half a second. Killing by the label ends one tween, and the colour must then stay white
    /// instead of going on to red.
    /// </summary>
    [Fact]
    public void Gradient_walk_with_a_late_first_key_tweens_to_it_and_can_be_killed_by_its_text()
    {
        var label = Label();
        label.Color = Color.Black;
        var sequence = label.DOGradientColor(new Gradient([new(Color.White, 0.5f), new(Color.Red, 1f)]), 1f);
        Assert.Equal(1f, sequence.Duration, 4);
        Host.StepSeconds(0.5);
        Assert.Equal(Color.White, label.Color);
        Assert.Equal(1, Host.World.Tweens.Kill(label));
        Host.StepSeconds(1);
        Assert.Equal(Color.White, label.Color);
    }

    [Fact]
    public void A_single_key_at_time_zero_sets_the_colour_and_leaves_the_sequence_empty()
    {
        var label = Label();
        var sequence = label.DOGradientColor(new Gradient([new(Color.Yellow, 0f)]), 3f);
        Assert.Equal(Color.Yellow, label.Color);
        // Nothing is left to tween after the first key, so the length is 0 and not the 3 seconds
        // asked for.
        Assert.Equal(0f, sequence.Duration);
    }
}
