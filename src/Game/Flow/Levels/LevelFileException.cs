namespace ConvoyRush.Game.Flow.Levels;

/// <summary>A level file or the level list that cannot be used, with the file, the field and what is wrong with it.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string field, string problem, Exception? inner = null)
        : base(Format(file, field, problem), inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public LevelFileException()
        : this("", "", "")
    {
    }

    public LevelFileException(string message)
        : base(message)
    {
        File = "";
        Field = "";
        Problem = message;
    }

    public LevelFileException(string message, Exception inner)
        : base(message, inner)
    {
        File = "";
        Field = "";
        Problem = message;
    }

    /// <summary>The resource path of the file, such as "Levels/Level_3".</summary>
    public string File { get; }

    /// <summary>Where in the file, such as "obstacles[2].template"; empty when the whole file is meant.</summary>
    public string Field { get; }

    public string Problem { get; }

    private static string Format(string file, string field, string problem) =>
        field.Length == 0 ? $"Level file '{file}': {problem}" : $"Level file '{file}', field '{field}': {problem}";
}
