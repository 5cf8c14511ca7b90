using System.ComponentModel;
using System.Globalization;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Game.Devtools;

/// <summary>Raised with the options object and the name of the property that changed.</summary>
public delegate void DebugOptionsPropertyChanged(object sender, string propertyName);

/// <summary>
/// What testers see and change in the debug panel: the backend player id and server, the player
/// level, the A/B test assignment, a wipe of every stored preference, two test analytics events, and
/// saving the run so far as a replay.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    public const string NotInitializedText = "Not Initialized yet.";

    /// <summary>The one instance of this run, made on first use.</summary>
    public static DebugOptions Current => S.Current;

    public event DebugOptionsPropertyChanged? PropertyChanged;

    event PropertyChangedEventHandler? INotifyPropertyChanged.PropertyChanged
    {
        add => _standardPropertyChanged += value;
        remove => _standardPropertyChanged -= value;
    }

    private PropertyChangedEventHandler? _standardPropertyChanged;

    [Category("GamePlay"), DisplayName("PlayerId")]
    public string PlayerId => ZolGm.PlayerId == 0 ? NotInitializedText : ZolGm.PlayerId.ToString(CultureInfo.InvariantCulture);

    [Category("GamePlay"), DisplayName("ConnectedServer")]
    public string ConnectedServer => "GM" + " : " + ZolGm.ZolGmTrackerUrl;

    /// <summary>The player level; the next level loaded uses it. Levels count from 1; past the list they repeat.</summary>
    [Category("GamePlay"), DisplayName("Level"), NumberRange(1, int.MaxValue)]
    public int Level
    {
        get => PlayerData.Instance.PlayerLevel;
        set => PlayerData.Instance.PlayerLevel = value;
    }

    /// <summary>The player's A/B test as the backend client knows it; 0 before the client has started.</summary>
    [Category("AbTest"), DisplayName("ABTestId"), Sort(4)]
    public int AbTestId
    {
        get => ZolGm.Config?.AbTestId ?? 0;
        set => ZolGm.Config?.AbTestId = value;
    }

    [Category("AbTest"), DisplayName("ABTestGroup"), Sort(5)]
    public int AbTestGroup
    {
        get => ZolGm.Config?.AbTestGroup ?? 0;
        set => ZolGm.Config?.AbTestGroup = value;
    }

    /// <summary>Sends the assignment above to the backend; once it is taken, every preference is wiped and the game quits.</summary>
    [Category("AbTest"), DisplayName("Update AbTest"), Sort(6)]
    public void UpdateAbTest() => ZolGm.Reporting?.UpdateAbTestAttributes(AbTestId, AbTestGroup, OnAbTestUpdated);

    /// <summary>Takes the player out of any A/B test at the backend; once it is taken, every preference is wiped and the game quits.</summary>
    [Category("AbTest"), DisplayName("Clear AbTest"), Sort(7)]
    public void ClearAbTest() => ZolGm.Reporting?.UpdateAbTestAttributes(0, 0, OnAbTestUpdated);

    [Category("Device Options"), Confirm("Wipe every stored preference and quit?")]
    public void ClearPreferences() => WipeAndQuit();

    [Category("AnalyticsTest"), DisplayName("SendStringAndIntParameter")]
    public void SendStringAndIntParameter() =>
        ZolAnalyticsController.Report("Test Event 1", null, new Dictionary<string, object?> { ["TestKey1"] = "TestValue1", ["TestKey2"] = 33 });

    [Category("AnalyticsTest"), DisplayName("SendOnlyStringParameter")]
    public void SendOnlyStringParameter() =>
        ZolAnalyticsController.Report("Test Event 2", null, new Dictionary<string, object?> { ["TestKey1"] = "TestValue1", ["TestKey2"] = "TestValue2" });

    /// <summary>Writes the run so far as a replay in the data folder, with its path in the log, to go with a bug report.</summary>
    [Category("Device Options"), DisplayName("Save replay")]
    public void SaveReplay()
    {
        var world = ZolRuntime.World;
        if (world.Recording is { } recording)
            recording.SaveReplay();
        else
            world.Log.Warning("This run keeps no replay to save.");
    }

    /// <summary>Raises both change notifications.</summary>
    public void OnPropertyChanged(string propertyName)
    {
        PropertyChanged?.Invoke(this, propertyName);
        _standardPropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    /// <summary>Registers the options with the debug panel as the application loads.</summary>
    [RunOnStartup]
    private static void OnStartup() => DebugPanel.AddOptions(Current);

    /// <summary>A refused update leaves everything as it was.</summary>
    private static void OnAbTestUpdated(bool isSuccess)
    {
        if (isSuccess)
            WipeAndQuit();
    }

    /// <summary>
    /// Deletes every stored preference and quits. What the run still writes as it quits (the player's
    /// stats, the backend client's last-active date) would bring entries back, so the store is wiped
    /// again once everything else has written, just before it goes to disk.
    /// </summary>
    private static void WipeAndQuit()
    {
        var world = ZolRuntime.World;
        var preferences = world.Preferences;
        preferences.DeleteAll();
        world.QuitNotified += preferences.DeleteAll;
        world.Services.Application.Quit();
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly DebugOptions Current = new();
    }
}
