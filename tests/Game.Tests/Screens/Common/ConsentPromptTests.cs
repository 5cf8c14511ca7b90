/*
 * Runs the tracking prompt against a loopback server and records each report the analytics
 * controller sends under the prompt's event name. One test decides before the player is registered
 * and again after, and compares both reports; the other takes the allow path with a header text
 * from the server. Stepping until the game is initialized marks the border between a report that
 * waits and one that goes out at once.
 */
using ConvoyRush.Game.Screens.Common;
using ConvoyRush.Game.Tests.Backend;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Tests.Screens.Common;

/// <summary>The tracking-consent prompt against the reference server on loopback: its reports wait for the registration.</summary>
[Collection(GameCollection.Name)]
public sealed class ConsentPromptTests : CommonScreensTest
{
    private const string RemoteHeader = "Header from GM";

    private readonly LoopbackGm _gm;
    private readonly List<(string Name, float? Value, KeyValuePair<string, object?>[] Parameters)> _reports = [];

    /// <summary>
    /// The server has to exist before the base constructor, which needs its connection, and must
    /// also be kept for disposal. Creating it here and passing it to the private constructor serves
    /// both. In the $$ string only double braces insert a value; single ones are plain JSON.
    /// </summary>
    public ConsentPromptTests() : this(new LoopbackGm(LoopbackGm.Game(remoteSettingsJson: $$"""{"idfaAuthorizationHeader": "{{RemoteHeader}}"}""")))
    {
    }

    private ConsentPromptTests(LoopbackGm gm) : base(gm.Connection)
    {
        _gm = gm;
        ZolLog.IsDebugModeOn = true;
        ZolAnalyticsController.ReportSent += (name, value, parameters) =>
        {
            // Other events are skipped. The parameters are copied into a new array, so the record
            // does not depend on what the sender does with its own.
            if (name == IDFAAuthorizationOverlay.ReportEventName)
                _reports.Add((name, value, [.. parameters!]));
        };
    }

    private IDFAAuthorizationOverlay Prompt => Overlay<IDFAAuthorizationOverlay>(CommonContentTypes.IDFAAuthorizationOverlay);

    private void ShowPrompt(bool openedAtStart, bool isInitial)
    {
        CommonUiController.OnIDFACustomUiAuthorizationInitiated(openedAtStart, isInitial);
        Settle();
    }

    [Fact]
    public void Each_showing_is_counted_and_a_later_decision_is_reported_once_the_player_is_registered()
    {
        ShowPrompt(openedAtStart: true, isInitial: false);
        Click(Prompt.LaterButton!);
        Settle();
        Assert.Null(Nav.Overlay.ActiveOverlayView);
        // The decision is made but the player is not registered yet, so the report must be held
        // back, not sent or dropped.
        Assert.Empty(_reports);

        Assert.True(LoopbackGm.StepUntil(Host, () => ZolGm.IsInitialized), "the player registers with the loopback server");
        // Assigned after the registration, so the two reports differ: the held one carries 0 and
        // 0, the next one 4 and 2.
        ZolGm.Config!.AbTestId = 4;
        ZolGm.Config.AbTestGroup = 2;
        ShowPrompt(openedAtStart: false, isInitial: true);
        Click(Prompt.LaterButton!);

        // The count grows across showings and is kept in the preferences; the reports carry 1 and
        // then 2.
        Assert.Equal(2, World.Preferences.GetInt(IDFAAuthorizationOverlay.TotalShowCountKey, 0));
        Assert.Collection(_reports,
            first =>
            {
                Assert.Equal(("ATTCustomOverlay", (float?)null), (first.Name, first.Value));
                // Reported when the registration came, with the assignment and the count of that moment.
                Assert.Equal([new("AbTestId", 0), new("AbTestGroup", 0), new("Result", "Later"), new("AtStart", "True"), new("IsInitial", "False"), new("Count", 1)],
                    first.Parameters);
            },
            second => Assert.Equal([new("AbTestId", 4), new("AbTestGroup", 2), new("Result", "Later"), new("AtStart", "False"), new("IsInitial", "True"), new("Count", 2)],
                second.Parameters));
        Assert.True(Log.Contains("ATTCustomOverlay event Reported!\nAbTestId: 4\nAbTestGroup: 2\nResult: Later\nAtStart: False\nIsInitial: True\nShowCount: 2"));
    }

    [Fact]
    public void Allow_reports_disables_both_buttons_and_leaves_the_prompt_open_with_the_remote_texts()
    {
        Assert.True(LoopbackGm.StepUntil(Host, () => ZolGm.IsInitialized), "the player registers with the loopback server");
        ShowPrompt(openedAtStart: true, isInitial: true);
        Assert.Equal(RemoteHeader, Prompt.HeaderText!.Content);
        // The server sent a header only, so the description falls back to its default.
        Assert.Equal(IDFAAuthorizationOverlay.DefaultDescription, Prompt.DescriptionText!.Content);

        Click(Prompt.AllowButton!);
        Settle();

        var report = Assert.Single(_reports);
        Assert.Contains(new KeyValuePair<string, object?>("Result", "Allow"), report.Parameters);
        // With both buttons off, the prompt that stays open cannot take a second decision.
        Assert.False(Prompt.AllowButton!.Interactable);
        Assert.False(Prompt.LaterButton!.Interactable);
        Assert.Same(Prompt, Nav.Overlay.ActiveOverlayView);
        Assert.Equal(1f, Prompt.GlowImage!.Color.A);
    }

    public override void Dispose()
    {
        // The world goes first, while the server it is connected to still exists.
        base.Dispose();
        _gm.Dispose();
    }
}
