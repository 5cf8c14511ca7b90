namespace ConvoyRush.Engine;

/// <summary>
/// Building a scene or a level failed in the window (see <see cref="World.HandleException"/>). It ends
/// the run: the host lets it through, and the app reports what failed and why and exits non-zero.
/// </summary>
public sealed class BuildFailedException : Exception
{
    public BuildFailedException(string what, Exception inner)
        : base($"Building {what} failed: {inner?.Message}", inner)
    {
        What = what;
    }

    /// <summary>What was being built, as in "the level 'Level_3'".</summary>
    public string What { get; }
}
