namespace ConvoyRush.Game.Flow.Levels;

/// <summary>
/// The template names that level files use, each with its file and field, in the order the
/// validator met them. Reading a level needs no world; whether its templates exist does, so the
/// names wait here until <see cref="Check"/> runs against the world's templates.
/// </summary>
internal sealed class TemplateNames
{
    private readonly List<(string File, string Field, string Name)> _uses = [];

    public void Add(string file, string field, string name) => _uses.Add((file, field, name));

    /// <summary>Throws for the first name that <paramref name="templateExists"/> does not know.</summary>
    public void Check(Func<string, bool> templateExists)
    {
        foreach (var (file, field, name) in _uses)
        {
            if (!templateExists(name))
                throw new LevelFileException(file, field, $"unknown template '{name}'");
        }
    }
}
