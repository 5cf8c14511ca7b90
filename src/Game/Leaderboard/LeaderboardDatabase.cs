/*
 * Supplies the frame with a name and a flag for each row, fixed for the player and drawn at random
 * for competitors.
 */
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Game.Leaderboard;

/// <summary>Names and flags of the invented competitors; the player is always "YOU" under the "row" flag.</summary>
internal sealed class LeaderboardDatabase : Component
{
    public const string PlayerName = "YOU";
    public const string PlayerCountryCode = "row";

    public static IReadOnlyList<string> Names =>
    [
        "Luke", "Marianna", "Wilson", "Annabel", "Marshall", "Dawson", "Anderson", "Jake", "Ainsley", "Jacqueline",
        "Pierre", "Princess", "Ireland", "Sam", "Maximo", "David", "Hannah", "Kristin", "Lia", "Christine",
    ];

    public CountryFlagsContainer Flags { get; set; } = LeaderboardFlags.Create();

    /// <summary>
    /// Each draw is independent, so two rows can show the same name.
    /// </summary>
    public string GetName(bool isPlayer) => isPlayer ? PlayerName : Names[World.Random.Range(0, Names.Count)];

    /// <summary>
    /// The random draw covers all keys of the flag set, "row" included.
    /// </summary>
    public string GetFlag(bool isPlayer) => isPlayer ? Flags.GetFlag(PlayerCountryCode) : Flags.GetFlag(Flags.GetRandomCountryCode());
}
