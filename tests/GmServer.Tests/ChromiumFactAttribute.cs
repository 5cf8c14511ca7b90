namespace ConvoyRush.GmServer.Tests;

/// <summary>
/// A test that needs Debian's headless chromium (.ci/run installs it): skipped with the reason when
/// no chromium is on the path.
/// </summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (HeadlessChromium.Find() is null)
            Skip = "No chromium on the PATH: install Debian's chromium package (.ci/run does) to look at the report page in a browser.";
    }
}
