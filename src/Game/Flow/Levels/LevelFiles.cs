using System.Runtime.ExceptionServices;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Resources;

namespace ConvoyRush.Game.Flow.Levels;

/// <summary>
/// The level list and every level it names, read and parsed once. <see cref="Read"/> only reads
/// resources and makes <see cref="LevelFile"/> objects, so the desktop app runs it on a worker while
/// the window opens; the level scene then checks the template names against the world's templates on
/// the main thread and builds from what was read. A broken file is reported by that check, exactly as
/// if everything had been read there: the first problem in reading order wins, whichever step found it.
/// </summary>
public sealed class LevelFiles
{
    private readonly IResourceStore _resources;
    private readonly TemplateNames _templates = new();
    private readonly Dictionary<string, LevelFile> _levels = new(StringComparer.Ordinal);
    private List<string>? _names;
    private LevelFileException? _failure;
    private bool _read;

    public LevelFiles(IResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _resources = resources;
    }

    /// <summary>
    /// Reads and parses the list and its levels; touches no world. A broken file does not throw here:
    /// it is kept and thrown by the check that follows, on the thread that builds the scene.
    /// </summary>
    public void Read()
    {
        if (_read)
            throw new InvalidOperationException("The level files have already been read.");
        _read = true;
        try
        {
            _names = ReadList();
            for (var i = 0; i < _names.Count; i++)
            {
                var name = _names[i];
                if (string.IsNullOrWhiteSpace(name))
                    throw new LevelFileException(LevelList.ResourcePath, $"levels[{i}]", "a level name cannot be empty");
                if (_levels.ContainsKey(name))
                    continue;
                var path = LevelLoader.PathOf(name);
                var text = LevelLoader.Read(_resources, path)
                    ?? throw new LevelFileException(LevelList.ResourcePath, $"levels[{i}]", $"names level '{EchoedText.Cut(name)}' but there is no file '{EchoedText.Cut(path)}'");
                _levels[name] = LevelLoader.Parse(path, text, _templates);
            }
        }
        catch (LevelFileException failure)
        {
            _failure = failure;
        }
    }

    /// <summary>
    /// The levels, once every template name they use is known to <paramref name="templateExists"/>;
    /// reads them first if <see cref="Read"/> has not. Throws a <see cref="LevelFileException"/> for
    /// the first problem of any file.
    /// </summary>
    internal LevelList Check(Func<string, bool> templateExists)
    {
        if (!_read)
            Read();
        // Every name gathered was met before the reading failed, if it did, so it is the earlier problem.
        _templates.Check(templateExists);
        if (_failure is not null)
            ExceptionDispatchInfo.Throw(_failure);
        return new LevelList(_names!, _levels);
    }

    private List<string> ReadList()
    {
        var path = LevelList.ResourcePath;
        var list = LevelLoader.ReadData<ListFile>(_resources, path, "the level list is missing", "the level list does not parse");
        var names = list?.Levels ?? throw new LevelFileException(path, "levels", "required field is missing");
        if (names.Count == 0)
            throw new LevelFileException(path, "levels", "the level list is empty; at least one level name is needed");
        if (names.Count > LevelLimits.MaxListedLevels)
            throw new LevelFileException(path, "levels", $"names {names.Count} levels; the limit is {LevelLimits.MaxListedLevels}");
        return names;
    }

    private sealed class ListFile
    {
        public List<string>? Levels { get; init; }
    }
}
