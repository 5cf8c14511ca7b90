/*
 * Finds chromium on the PATH, runs it once per call and hands back what it wrote to standard
 * output. Screenshot and DumpDom only choose the arguments; Run does the rest, from making a
 * throwaway profile folder to deleting it. A missing browser, a run over the time limit or a
 * non-zero exit code ends in an exception, so a caller that gets a result knows that chromium
 * reported success.
 */
using System.Diagnostics;

namespace ConvoyRush.GmServer.Tests;

/// <summary>Runs chromium without a display: a screenshot or the page's DOM after it was drawn.</summary>
internal static class HeadlessChromium
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Goes through the PATH folders in order and tries both names in each before the next folder.
    /// Null means that neither name exists in any of them.
    /// </summary>
    public static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .SelectMany(folder => new[] { "chromium", "chromium-browser" }.Select(name => Path.Combine(folder, name)))
            .FirstOrDefault(File.Exists);

    public static void Screenshot(string url, string path, int width, int height) =>
        Run($"--screenshot={path}", $"--window-size={width},{height}", url);

    public static string DumpDom(string url) => Run("--dump-dom", url);

    private static string Run(params string[] arguments)
    {
        // A profile of its own for each run keeps state and profile locks from passing between
        // runs.
        var profile = Directory.CreateTempSubdirectory("chromium-profile-").FullName;
        try
        {
            var start = new ProcessStartInfo(Find() ?? throw new InvalidOperationException("No chromium on the PATH."))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Tests run as root in CI, where chromium's sandbox cannot start.
            foreach (var argument in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--hide-scrollbars", "--no-first-run", $"--user-data-dir={profile}" }.Concat(arguments))
                start.ArgumentList.Add(argument);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("chromium did not start.");
            // Both streams are read while chromium runs. If either pipe filled up unread, chromium
            // would block on writing and the wait below could only end by the time limit.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeLimit))
            {
                // Chromium works through several processes, so its children are ended with it.
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"chromium did not finish within {TimeLimit.TotalSeconds} s.");
            }
            Assert.True(process.ExitCode == 0, $"chromium ended with {process.ExitCode}: {errors.Result}");
            return output.Result;
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }
}
