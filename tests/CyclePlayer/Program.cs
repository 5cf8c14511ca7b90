using System.Globalization;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Screens.GameOver;
using ConvoyRush.Studio.Navigation;

// Plays the game cycle headless on the preferences in the folder given, for ever: each level is won
// as soon as it starts and its coins claimed. Prints "start C" with the stored coins, then "pending E"
// when a game-over screen offers E coins, before they are paid. The persistence test kills it at
// random moments and checks what the folder holds.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ConvoyRush.CyclePlayer <folder>");
    return 2;
}

var log = new MemoryLogSink();
var services = PlatformServices.Headless(preferences: new FilePreferences(args[0], log), log: log, seed: Environment.ProcessId,
    resources: new FileResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"), log));
using var host = new HeadlessHost(services, frameDelta: 1f / 60f);
LevelScene.Register(host.World, () => new LevelSceneOptions());
GameBoot.Start(host.World, LevelScene.Name);
var game = host.World.FindObjectOfType<InGameController>()!;
var ended = 0;
InGameController.GameEnded += _ => ended++;

Console.Out.WriteLine("start " + PlayerData.Instance.CurrencyAmount.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
while (true)
{
    host.StepUntil(() => game.CurrentLevel is not null && CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: false });
    game.CurrentLevel!.Complete(true, 0f);
    var before = ended;
    GameOverPanel? panel = null;
    host.StepUntil(() => (panel = Nav.Panel.ActivePanelView as GameOverPanel) is not null && panel.UiGroupWithNoAd!.ClaimButton.IsInteractable());
    Console.Out.WriteLine("pending " + panel!.ResultEarnedAmount.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
    panel.UiGroupWithNoAd!.ClaimButton.Press();
    host.StepUntil(() => ended > before);
}
