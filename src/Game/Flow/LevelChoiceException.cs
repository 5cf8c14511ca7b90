namespace ConvoyRush.Game.Flow;

/// <summary>The level asked for (on the command line) is not in the level list.</summary>
public sealed class LevelChoiceException : Exception
{
    public LevelChoiceException()
    {
    }

    public LevelChoiceException(string message)
        : base(message)
    {
    }

    public LevelChoiceException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
