/*
 * Builds the lookup from country code to sprite name that LeaderboardDatabase uses for its rows.
 */
namespace ConvoyRush.Game.Leaderboard;

/// <summary>The flag set the leaderboard draws from: sprite "flag-" + code under the sprites folder.</summary>
internal static class LeaderboardFlags
{
    private static IReadOnlyList<string> CountryCodes =>
        ["fr", "it", "ie", "be", "ng", "pe", "de", "nl", "ru", "at", "hu", "ee", "lt", "bo", "ua", "pl", "id"];

    public static CountryFlagsContainer Create()
    {
        // Keys must be lower-case: GetFlag lowers the code it is given, and the ordinal comparison
        // would miss any other casing.
        var flags = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [LeaderboardDatabase.PlayerCountryCode] = Sprite(LeaderboardDatabase.PlayerCountryCode),
        };
        foreach (var code in CountryCodes)
            flags[code] = Sprite(code);
        // The default stays outside the dictionary, so random draws pick only among its 18 codes.
        return new CountryFlagsContainer(Sprite("default"), flags);
    }

    private static string Sprite(string code) => "flag-" + code;
}
