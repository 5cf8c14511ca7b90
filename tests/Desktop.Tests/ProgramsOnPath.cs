namespace ConvoyRush.Desktop.Tests;

/// <summary>Finds the programs the tests start beside the app (Xvfb, xprop, tar, dpkg-deb) on the PATH.</summary>
internal static class ProgramsOnPath
{
    /// <summary>The program's full path, or null when no folder of the PATH has it.</summary>
    public static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(dir => dir.Length > 0).Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
