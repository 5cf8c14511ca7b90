namespace ConvoyRush.Game.Gameplay.Looks;

/// <summary>What a template a level file names is for; each template field of the format takes one kind.</summary>
internal enum TemplateKind
{
    Obstacle,
    Deposit,
    Gate,
    FinishSegment,
    FrontSegment,
    MiddleSegment,
    BackSegment,
}
