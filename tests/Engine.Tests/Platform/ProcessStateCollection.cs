namespace ConvoyRush.Engine.Tests.Services;

/// <summary>Tests that change process-wide state (the console, environment variables) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Platform process state";
}
