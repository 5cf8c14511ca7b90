using System.Text.Json;
using ConvoyRush.Engine.Resources;

namespace ConvoyRush.Game.Flow.Levels;

/// <summary>
/// The names of the levels in play order, read from "Levels/LevelList". Loading the list also loads
/// and checks every level it names, so a broken list or level is reported when the game starts
/// rather than when the player reaches it.
/// </summary>
internal sealed class LevelList
{
    public const string ResourcePath = "Levels/LevelList";

    private readonly List<string> _levelList;
    private readonly Dictionary<string, LevelFile> _levels;

    private LevelList(List<string> names, Dictionary<string, LevelFile> levels)
    {
        _levelList = names;
        _levels = levels;
    }

    /// <summary>Level names, in play order.</summary>
    public IReadOnlyList<string> Levels => _levelList;

    public LevelFile this[string name] => _levels[name];

    public static LevelList Load(IResourceStore resources, Func<string, bool> templateExists)
    {
        var text = resources.TryLoadText(ResourcePath) ?? throw new LevelFileException(ResourcePath, "", "the level list is missing");
        if (text.Length > LevelLimits.MaxFileCharacters)
            throw LevelLoader.TooLong(ResourcePath, text.Length);
        ListFile? list;
        try
        {
            list = JsonSerializer.Deserialize<ListFile>(text, LevelLoader.Options);
        }
        catch (JsonException exception)
        {
            throw new LevelFileException(ResourcePath, LevelLoader.FieldOf(exception.Path), "the level list does not parse: " + exception.Message, exception);
        }
        var names = list?.Levels ?? throw new LevelFileException(ResourcePath, "levels", "required field is missing");
        if (names.Count == 0)
            throw new LevelFileException(ResourcePath, "levels", "the level list is empty; at least one level name is needed");
        if (names.Count > LevelLimits.MaxListedLevels)
            throw new LevelFileException(ResourcePath, "levels", $"names {names.Count} levels; the limit is {LevelLimits.MaxListedLevels}");
        var levels = new Dictionary<string, LevelFile>(StringComparer.Ordinal);
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            if (string.IsNullOrWhiteSpace(name))
                throw new LevelFileException(ResourcePath, $"levels[{i}]", "a level name cannot be empty");
            if (levels.ContainsKey(name))
                continue;
            var path = LevelLoader.PathOf(name);
            var level = resources.TryLoadText(path)
                ?? throw new LevelFileException(ResourcePath, $"levels[{i}]", $"names level '{name}' but there is no file '{path}'");
            levels[name] = LevelLoader.Parse(path, level, templateExists);
        }
        return new LevelList(names, levels);
    }

    /// <summary>
    /// The level a player at <paramref name="playerLevel"/> plays: the list repeats from its first
    /// name after its last, so with 12 names player level 13 plays the first again.
    /// </summary>
    public string GetLevelToLoad(int playerLevel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(playerLevel, 1);
        return _levelList[(playerLevel - 1) % _levelList.Count];
    }

    private sealed class ListFile
    {
        public List<string>? Levels { get; init; }
    }
}
