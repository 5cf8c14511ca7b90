namespace ConvoyRush.Desktop.Tests;

/// <summary>Tests that run the studio's facades in this process share their state, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FacadeCollection
{
    public const string Name = "Studio facades";
}
