using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Leaderboard;

/// <summary>The flag sprites by lower-case country code, with a default for codes it does not know.</summary>
internal sealed class CountryFlagsContainer
{
    private readonly string[] _codes;

    public CountryFlagsContainer(string defaultFlag, IReadOnlyDictionary<string, string> flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        DefaultFlag = defaultFlag;
        Flags = flags;
        _codes = [.. flags.Keys];
    }

    public string DefaultFlag { get; }

    /// <summary>Flag sprite names by lower-case country code.</summary>
    public IReadOnlyDictionary<string, string> Flags { get; }

    public string GetFlag(string? countryCode)
    {
        if (string.IsNullOrEmpty(countryCode))
        {
            ZolRuntime.World.Log.Error("Country Code is NULL or EMPTY!!!");
            countryCode = "NaN";
        }
        return Flags.TryGetValue(countryCode.ToLowerInvariant(), out var flag) ? flag : DefaultFlag;
    }

    public string GetRandomCountryCode() => _codes[ZolRuntime.World.Random.Range(0, _codes.Length)];
}
