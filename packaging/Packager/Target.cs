namespace ConvoyRush.Packaging;

/// <summary>A system the game is packaged for: where the program goes and what is written around it.</summary>
internal abstract class Target
{
    public static IReadOnlyList<Target> All { get; } = [new LinuxTarget(), new WindowsTarget(), new MacTarget()];

    /// <summary>The .NET runtime identifier, also the last part of the package's name.</summary>
    public abstract string Rid { get; }

    /// <summary>Where the published program goes inside the package's folder.</summary>
    public abstract string ProgramFolder { get; }

    /// <summary>The Linux build is the one that must run with no .NET at all.</summary>
    public virtual bool MustBeSelfContained => false;

    public string PackageName(string version) => $"convoy-rush-{version}-{Rid}";

    /// <summary>Writes what goes around the published program, then the packages; returns their paths.</summary>
    public abstract IEnumerable<string> Package(PublishedBuild build, string version, string output);
}
