using ConvoyRush.Engine.Resources;

namespace ConvoyRush.Game.Flow.Levels;

/// <summary>
/// The names of the levels in play order, read from "Levels/LevelList", with every level they name
/// already read and checked (<see cref="LevelFiles"/>), so a broken list or level is reported when
/// the game starts rather than when the player reaches it.
/// </summary>
internal sealed class LevelList
{
    public const string ResourcePath = "Levels/LevelList";

    private readonly List<string> _levelList;
    private readonly Dictionary<string, LevelFile> _levels;

    internal LevelList(List<string> names, Dictionary<string, LevelFile> levels)
    {
        _levelList = names;
        _levels = levels;
    }

    /// <summary>Level names, in play order.</summary>
    public IReadOnlyList<string> Levels => _levelList;

    public LevelFile this[string name] => _levels[name];

    /// <summary>Reads and checks the list and its levels in one go, on the calling thread.</summary>
    public static LevelList Load(IResourceStore resources, Func<string, bool> templateExists) =>
        new LevelFiles(resources).Check(templateExists);

    /// <summary>
    /// The level a player at <paramref name="playerLevel"/> plays: the list repeats from its first
    /// name after its last, so with 12 names player level 13 plays the first again.
    /// </summary>
    public string GetLevelToLoad(int playerLevel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(playerLevel, 1);
        return _levelList[(playerLevel - 1) % _levelList.Count];
    }
}
