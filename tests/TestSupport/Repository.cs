namespace ConvoyRush.Tests.Support;

/// <summary>The checkout the tests were built from, for tests that hold the sources or the README to a rule.</summary>
public static class Repository
{
    /// <summary>The folder with the solution file, found upwards from the test's own folder.</summary>
    public static string Root
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "ConvoyRush.slnx")))
                    return folder.FullName;
            }
            throw new InvalidOperationException("No ConvoyRush.slnx above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The C# sources under <paramref name="folder"/> (relative to the root), without build output.</summary>
    public static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));
}
