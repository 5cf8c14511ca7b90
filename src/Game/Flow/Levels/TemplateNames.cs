using ConvoyRush.Engine.Core;
using ConvoyRush.Game.Gameplay.Looks;

namespace ConvoyRush.Game.Flow.Levels;

/// <summary>
/// The template names that level files use, each with its file, its field and the kind of template
/// the field takes, in the order the validator met them. Reading a level needs no world; whether its
/// templates exist does, so the names wait here until <see cref="Check"/> runs against the world's templates.
/// </summary>
internal sealed class TemplateNames
{
    private readonly List<(string File, string Field, string Name, TemplateKind Kind)> _uses = [];

    public void Add(string file, string field, string name, TemplateKind kind) => _uses.Add((file, field, name, kind));

    /// <summary>
    /// Throws for the first name that <paramref name="templateExists"/> does not know, or that names a
    /// template of another kind than its field takes (a barrier as the finish's segment).
    /// </summary>
    public void Check(Func<string, bool> templateExists)
    {
        foreach (var (file, field, name, kind) in _uses)
        {
            if (!templateExists(name))
                throw new LevelFileException(file, field, $"unknown template '{EchoedText.Cut(name)}'");
            var found = GameTemplates.KindOf(name);
            if (found != kind)
                throw new LevelFileException(file, field, $"template '{name}' is {Describe(found)}; this field takes {Describe(kind)}");
        }
    }

    private static string Describe(TemplateKind? kind) => kind switch
    {
        TemplateKind.Obstacle => "an obstacle",
        TemplateKind.Deposit => "a deposit",
        TemplateKind.Gate => "an upgrade gate",
        TemplateKind.FinishSegment => "a finish segment",
        TemplateKind.FrontSegment => "a vehicle's front segment",
        TemplateKind.MiddleSegment => "a vehicle's middle segment",
        TemplateKind.BackSegment => "a vehicle's back segment",
        _ => "not a level piece",
    };
}
