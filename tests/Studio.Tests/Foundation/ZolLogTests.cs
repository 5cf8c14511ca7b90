/*
 * Checks a logger that belongs to a named component: which messages pass its threshold, which
 * channel they reach and how the line is put together. The tests write through ZolLog and read the
 * result from the Log sink of the test base. They rely on that sink being empty and on debug mode
 * being on when they start; one test turns the mode off itself.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Tests.Foundation;

[Collection(StudioCollection.Name)]
public sealed class ZolLogTests : StudioTest
{
    private static void Write(ZolLog log, DebugLevels level, string message)
    {
        switch (level)
        {
            case DebugLevels.Debug: log.Debug(message); break;
            case DebugLevels.Info: log.Info(message); break;
            case DebugLevels.Warning: log.Warning(message); break;
            case DebugLevels.Error: log.Error(message); break;
            // None and Special have no write method here, so they serve only as thresholds.
            default: throw new ArgumentOutOfRangeException(nameof(level));
        }
    }

    /// <summary>
    /// A message is shown when its level is at or above the threshold: Info drops Debug but lets
    /// Info and Error through. None sits below every level written here, and Special above them, so
    /// it blocks even Error.
    /// </summary>
    [Theory]
    [InlineData(DebugLevels.None, DebugLevels.Debug, true)]
    [InlineData(DebugLevels.Info, DebugLevels.Debug, false)]
    [InlineData(DebugLevels.Info, DebugLevels.Info, true)]
    [InlineData(DebugLevels.Info, DebugLevels.Error, true)]
    [InlineData(DebugLevels.Warning, DebugLevels.Info, false)]
    [InlineData(DebugLevels.Warning, DebugLevels.Warning, true)]
    [InlineData(DebugLevels.Error, DebugLevels.Warning, false)]
    [InlineData(DebugLevels.Special, DebugLevels.Error, false)]
    public void Threshold_decides_which_levels_are_shown(DebugLevels threshold, DebugLevels level, bool shown)
    {
        Write(new ZolLog("C", threshold), level, "m");
        Assert.Equal(shown ? 1 : 0, Log.Lines.Count);
    }

    /// <summary>
    /// Debug lines share the Warning channel, and only the [DEBUG] mark sets them apart from real
    /// warnings.
    /// </summary>
    [Theory]
    [InlineData(DebugLevels.Debug, LogChannel.Warning, "[DEBUG] [C] : m")]
    [InlineData(DebugLevels.Info, LogChannel.Info, "[C] : m")]
    [InlineData(DebugLevels.Warning, LogChannel.Warning, "[C] : m")]
    [InlineData(DebugLevels.Error, LogChannel.Error, "[C] : m")]
    public void Each_level_goes_to_its_channel(DebugLevels level, LogChannel channel, string line)
    {
        Write(new ZolLog("C", DebugLevels.None), level, "m");
        Assert.Equal((channel, line), Assert.Single(Log.Lines));
    }

    /// <summary>
    /// The component adds its brackets and a blank, the prefix only brackets, and then comes ": ".
    /// Without a prefix that blank stays in front of the colon, as in "[PlayerStats] : x". An empty
    /// or null part leaves no empty brackets behind.
    /// </summary>
    [Theory]
    [InlineData("PlayerStats", "SaveTimerCoroutine", "[PlayerStats] [SaveTimerCoroutine]: x")]
    [InlineData("PlayerStats", "", "[PlayerStats] : x")]
    [InlineData("", "Prefix", "[Prefix]: x")]
    [InlineData("", "", ": x")]
    [InlineData(null, "", ": x")]
    public void Line_joins_component_prefix_and_message(string? component, string prefix, string line)
    {
        new ZolLog(component!, DebugLevels.None).Info("x", prefix);
        Assert.Equal(line, Assert.Single(Log.Lines).Message);
    }

    [Fact]
    public void Switch_off_silences_every_level()
    {
        // The switch is static and outranks the threshold: with None even Debug would otherwise
        // pass.
        ZolLog.IsDebugModeOn = false;
        var log = new ZolLog("C", DebugLevels.None);
        foreach (var level in new[] { DebugLevels.Debug, DebugLevels.Info, DebugLevels.Warning, DebugLevels.Error })
            Write(log, level, "m");
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// The threshold is read at each write, so a logger that already exists can be retuned without
    /// being replaced.
    /// </summary>
    [Fact]
    public void Changing_the_threshold_applies_to_the_next_message()
    {
        var log = new ZolLog("C", DebugLevels.Error);
        log.Info("dropped");
        log.DebugLevel = DebugLevels.Info;
        log.Info("kept");
        Assert.Equal("[C] : kept", Assert.Single(Log.Lines).Message);
    }

    /// <summary>
    /// The getter returns the decorated form used in log lines, not the text that was set; an empty
    /// name stays empty.
    /// </summary>
    [Fact]
    public void Component_name_reads_bracketed_with_trailing_blank()
    {
        var log = new ZolLog("", DebugLevels.None);
        Assert.Equal("", log.ComponentName);
        log.ComponentName = "Nav";
        Assert.Equal("[Nav] ", log.ComponentName);
    }
}
