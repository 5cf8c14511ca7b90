/*
 * Opens the report page in headless Chromium and checks what the browser made of it, once through
 * the pixels of a screenshot and once through the dumped DOM. Each test has its own server, filled
 * by ReportPageTests.StoreFiguresAsync, so the expectations here hang on that method's figures and
 * on the token and hostile text of that class.
 */
using System.Net;

namespace ConvoyRush.GmServer.Tests;

/// <summary>The report page as a real browser draws it: the funnel's bars by their pixels, a stored script as text.</summary>
public sealed class ReportPageBrowserTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartSqliteAsync(options => new()
        {
            DataDirectory = options.DataDirectory,
            Games = options.Games,
            AdminToken = ReportPageTests.Token,
        });
        await ReportPageTests.StoreFiguresAsync(_server);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>The page's address with the token as the password of Basic credentials, as a browser sends them.</summary>
    private string PageUrl => _server.BaseUrl.Replace("http://", "http://studio:" + ReportPageTests.Token + "@", StringComparison.Ordinal) + "/report";

    [ChromiumFact]
    public void The_funnel_bars_are_drawn_in_their_colours()
    {
        var path = Path.Combine(_server.DataFolder!, "report.png");

        HeadlessChromium.Screenshot(PageUrl, path, 900, 1600);

        var image = PngImage.Load(path);
        // The count must exceed 500, so a patch of 25 by 20 pixels would just fail.
        Assert.True(Count(image, (0x2e, 0xa4, 0x4f)) > 500, "The bars of runs won are not drawn.");
        Assert.True(Count(image, (0x4a, 0x78, 0xc2)) > 500, "The bars of runs finished are not drawn.");
    }

    [ChromiumFact]
    public void A_stored_script_is_shown_as_text_and_never_becomes_an_element()
    {
        var dom = HeadlessChromium.DumpDom(PageUrl);

        Assert.Contains("Level funnel", dom, StringComparison.Ordinal);
        Assert.DoesNotContain("<script", dom, StringComparison.OrdinalIgnoreCase);
        // HtmlEncode writes an apostrophe as a numeric entity, while the browser's dump has it as
        // a plain character, so the expected text is adjusted.
        Assert.Contains(WebUtility.HtmlEncode(ReportPageTests.HostileText).Replace("&#39;", "'", StringComparison.Ordinal), dom, StringComparison.Ordinal);
    }

    private static int Count(PngImage image, (int R, int G, int B) colour)
    {
        var count = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                // Each channel may differ by up to 7, so a red of 0x2e (46) matches from 39 to 53.
                if (Math.Abs(r - colour.R) < 8 && Math.Abs(g - colour.G) < 8 && Math.Abs(b - colour.B) < 8)
                    count++;
            }
        }
        return count;
    }
}
