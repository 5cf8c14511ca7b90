using System.Text.Json;
using System.Text.Json.Serialization;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Formation;

namespace ConvoyRush.Game.Flow.Levels;

/// <summary>
/// Parses level files and checks them, so that a level that loads can be built without surprises.
/// Every problem is reported as one <see cref="LevelFileException"/> naming the file, the field and
/// what is wrong.
/// </summary>
internal static class LevelLoader
{
    public const string LevelPathPrefix = "Levels/Level_";

    internal static readonly JsonSerializerOptions Options = CreateOptions();

    public static string PathOf(string levelName) => LevelPathPrefix + levelName;

    /// <summary>Parses and checks level text; <paramref name="file"/> names it in error messages.</summary>
    public static LevelFile Parse(string file, string json, Func<string, bool> templateExists)
    {
        var templates = new TemplateNames();
        LevelFile level;
        try
        {
            level = Parse(file, json, templates);
        }
        catch (LevelFileException)
        {
            // A template met before the failing field is the first problem of the file.
            templates.Check(templateExists);
            throw;
        }
        templates.Check(templateExists);
        return level;
    }

    /// <summary>
    /// Parses and checks level text except for its template names, which are added to
    /// <paramref name="templates"/> for checking against a world later; touches no world.
    /// </summary>
    public static LevelFile Parse(string file, string json, TemplateNames templates)
    {
        if (json.Length > LevelLimits.MaxFileCharacters)
            throw TooLong(file, json.Length);
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException exception)
        {
            throw new LevelFileException(file, FieldOf(exception.Path), ProblemOf(exception), exception);
        }
        if (level is null)
            throw new LevelFileException(file, "", "the file holds null instead of a level");
        new LevelValidator(file, templates).Check(level);
        return level;
    }

    /// <summary>
    /// Reads a data file beside the levels (the level list, the creative looks): a file that is
    /// missing, too long or does not parse is refused with <paramref name="missing"/> or
    /// <paramref name="notParsing"/> and the field at fault.
    /// </summary>
    internal static T? ReadData<T>(IResourceStore resources, string path, string missing, string notParsing)
    {
        var text = Read(resources, path) ?? throw new LevelFileException(path, "", missing);
        if (text.Length > LevelLimits.MaxFileCharacters)
            throw TooLong(path, text.Length);
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException exception)
        {
            throw new LevelFileException(path, FieldOf(exception.Path), notParsing + ": " + exception.Message, exception);
        }
    }

    /// <summary>The resource's text, null when there is none; one that is there but cannot be read is refused with the reason.</summary>
    internal static string? Read(IResourceStore resources, string path)
    {
        try
        {
            return resources.TryLoadText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(path, "", "the file cannot be read: " + exception.Message, exception);
        }
    }

    internal static LevelFileException TooLong(string file, int length) =>
        new(file, "", $"the file has {length} characters; the limit is {LevelLimits.MaxFileCharacters}");

    /// <summary>"$.parts[2].type" becomes "parts[2].type".</summary>
    internal static string FieldOf(string? path) =>
        string.IsNullOrEmpty(path) || path == "$" ? "" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');

    private static string ProblemOf(JsonException exception)
    {
        if (exception.InnerException is FormatException or InvalidOperationException)
            return "the value has the wrong kind (" + exception.InnerException.Message + ")";
        var message = exception.Message;
        // The reader's own messages end in location details that the field name already gives.
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0)
            message = message[..cut];
        if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal))
            return "unknown field (check its spelling against the level format)";
        if (message.Contains("doesn't allow setting null values", StringComparison.Ordinal))
            return "null is not allowed here; give a value or leave the field out";
        if (message.Contains("could not be converted to", StringComparison.Ordinal))
            return "the value has the wrong kind for this field";
        if (exception.LineNumber is { } line)
            message += $" (line {line + 1})";
        return message;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.Strict,
            // A null where the format wants a value (a list, the road, a template name) is refused as
            // the field at fault rather than left for the builder to trip over.
            RespectNullableAnnotations = true,
        };
        options.Converters.Add(new Vector3ArrayConverter());
        options.Converters.Add(new HexColorConverter());
        options.Converters.Add(new NamedEnumConverter<VehicleTypes>());
        options.Converters.Add(new NamedEnumConverter<ObstacleType>());
        options.Converters.Add(new NamedEnumConverter<Ease>());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
