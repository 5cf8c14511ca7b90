namespace ConvoyRush.Packaging;

/// <summary>One system's published game: the package's folder and the folder of the program inside it.</summary>
internal sealed record PublishedBuild(string Root, string ProgramFolder, bool SelfContained, string RuntimeVersion);

/// <summary>
/// Publishes the game for one system, compiled ready-to-run and untrimmed (trimming breaks on the
/// reflection of the start-up hooks and the JSON utility). Self-contained where the SDK's runtime
/// pack for that system is served, which a restore finds out; framework-dependent otherwise.
/// </summary>
internal sealed class Publisher(string repository, string project, string intermediate, string runtimeVersion)
{
    public PublishedBuild Publish(Target target, string root)
    {
        var selfContained = RestoresSelfContained(target.Rid);
        if (!selfContained)
        {
            if (target.MustBeSelfContained)
                throw new PackagingException($"the .NET {runtimeVersion} runtime pack for {target.Rid} could not be restored, and that build must be self-contained.");
            Console.WriteLine($"{target.Rid}: no .NET {runtimeVersion} runtime pack for {target.Rid} is served, so this build is framework-dependent: " +
                $"its players install {PlayerReadme.RuntimeToInstall(runtimeVersion)} (its README says so).");
        }
        var programFolder = Path.Combine(root, target.ProgramFolder);
        Console.WriteLine($"Publishing {target.Rid}, {(selfContained ? "self-contained" : "framework-dependent")} ...");
        var (exitCode, output) = Dotnet.Run(repository, ["publish", project, "-c", "Release", "-r", target.Rid,
            selfContained ? "--self-contained" : "--no-self-contained", .. CommonProperties, "-o", programFolder]);
        if (exitCode != 0)
            throw new PackagingException($"publishing for {target.Rid} failed:\n{output}");
        return new PublishedBuild(root, programFolder, selfContained, runtimeVersion);
    }

    private string[] CommonProperties =>
    [
        "--disable-build-servers", "-p:PublishReadyToRun=true", "-p:PublishDocumentationFile=false", "-p:PublishReferencesDocumentationFiles=false",
        // Kept apart from the developers' bin and obj folders, so packaging never disturbs a build or a
        // test run; and no build server is left running after it.
        "--artifacts-path", intermediate,
    ];

    private bool RestoresSelfContained(string rid) =>
        Dotnet.Run(repository, ["restore", project, "-r", rid, "-p:SelfContained=true", .. CommonProperties]).ExitCode == 0;
}
