using System.Globalization;

namespace ConvoyRush.GmServer.Endpoints;

/// <summary>
/// The step names a level-progress record can carry: "GameStart", and "L" with the level number in
/// at least three digits ("L001", "L1000"). Anything else is no step the game tracks.
/// </summary>
internal static class StepNames
{
    public const string GameStart = "GameStart";

    /// <summary>Whether <paramref name="name"/> is a step name as the game writes it, with no extra leading zero.</summary>
    public static bool IsValid(string? name)
    {
        if (name == GameStart)
            return true;
        if (name is null || name.Length < 4 || name.Length > 11 || name[0] != 'L')
            return false;
        var digits = name.AsSpan(1);
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
                return false;
        }
        // One level has one name: "L0012" would be a second row for level 12.
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            && level >= 1
            && name == "L" + level.ToString("D3", CultureInfo.InvariantCulture);
    }
}
