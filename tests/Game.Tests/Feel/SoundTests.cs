/*
 * Triggers single game events in a small level and checks which sounds the recorder receives, in
 * which frame, and at what volume and pitch. BuildPlayableLevel prepares the level and clears the
 * recorder, Make causes one event, and Played lists the names of the effects in order. Contacts
 * are made by calling the trigger handlers directly, so no driving is needed. Other tests cover
 * bursts of contacts, the independence of pitch from the world's random source, and the rising
 * steps at the finish.
 */
using System.Numerics;
using ConvoyRush.Engine.Audio;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Physics;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Deposits;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Screens.Upgrades;
using ConvoyRush.Game.Tests.Gameplay;
using ConvoyRush.Game.Tests.Levels;

namespace ConvoyRush.Game.Tests.Feel;

[Collection(GameCollection.Name)]
public sealed class SoundTests : LevelFixture
{
    private AudioRecorder Recorder => (AudioRecorder)World.Audio.Output;

    /// <summary>
    /// Keeps only played effects, so music starts and stops don't count; repeats stay in the list.
    /// </summary>
    private List<string?> Played() => Recorder.Records.Where(r => r.Action == AudioAction.Play).Select(r => r.Name).ToList();

    /// <summary>
    /// Places the piece under the level, so it goes when the level is destroyed. The callers put it
    /// well to the side and hand its collider to the handler themselves.
    /// </summary>
    private Collider Piece(string template, Vector3 position) =>
        World.Instantiate(template, position, Quaternion.Identity, Level.Transform).GetComponent<Collider>()!;

    /// <summary>
    /// Read anew on each use: after a hit has cost a part, the next call gives the bike that is
    /// last then. There must be at least one middle.
    /// </summary>
    private VehiclePartBehaviour LastBike => Vehicle(VehicleTypes.Bike).CurrentMiddles[^1];

    public enum Happening
    {
        LoosePartCollected,
        ObstacleHit,
        GatePassed,
        PartDeposited,
        DepositFilled,
        ConfettiLaunched,
        ButtonPressed,
        UpgradeBought,
    }

    /// <summary>
    /// Causes the event through the game's own handlers or a real tap, never by playing a sound
    /// itself. It expects the level from BuildPlayableLevel with its bikes still in place.
    /// </summary>
    private void Make(Happening happening)
    {
        switch (happening)
        {
            case Happening.LoosePartCollected:
                // The level has one loose scooter, and Single fails if an earlier level left
                // another behind.
                var loose = World.FindObjectsOfType<CollisionBehaviour>().Single(c => c.IsCollectable);
                loose.OnTriggerEnter(Vehicle(VehicleTypes.Bike).CurrentFront!.SceneObject.GetComponent<Collider>()!);
                break;
            case Happening.ObstacleHit:
                LastBike.CollisionBehaviour!.OnTriggerEnter(Piece("Barrier", new Vector3(30f, 0f, 0f)));
                break;
            case Happening.GatePassed:
                LastBike.CollisionBehaviour!.OnTriggerEnter(Piece("UpgradeGate", new Vector3(30f, 0f, 0f)));
                break;
            case Happening.PartDeposited:
            case Happening.DepositFilled:
                var deposit = World.FindObjectOfType<DepositBehaviour>()!;
                // With a limit of 1 the one bike handed in fills the deposit; with 5 there is room
                // left, so the same contact gives the ordinary deposit sound.
                deposit.BankLimit = happening == Happening.DepositFilled ? 1 : 5;
                LastBike.CollisionBehaviour!.OnTriggerEnter(deposit.SceneObject.GetComponent<Collider>()!);
                break;
            case Happening.ConfettiLaunched:
                ConfettiBehaviour.Launch();
                break;
            case Happening.ButtonPressed:
                var canvas = World.CreateCanvas("Canvas");
                var button = canvas.RectTransform.Element("Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
                button.Panel(Engine.Core.Color.White, raycastTarget: true);
                Host.Step();
                button.Add<Button>();
                Tap(button.ScreenRect.Center);
                break;
            case Happening.UpgradeBought:
                PlayerData.Instance.CurrencyAmount = 500;
                var upgrade = UpgradeButtonBuilder.Create(World.CreateCanvas("Canvas").RectTransform, UpgradeButtonElement.UpgradeTypes.Income);
                Host.Step();
                // Cleared after the button is built, so that only the sounds of the tap are
                // counted.
                Recorder.Clear();
                Tap(upgrade.Button!.RectTransform.ScreenRect.Center);
                break;
        }
    }

    /// <summary>
    /// Press and release are queued together and handled in a single step, so the resulting sound
    /// belongs to the current frame when the test checks it.
    /// </summary>
    private void Tap(Vector2 point)
    {
        World.Input.QueuePointerDown(point);
        World.Input.QueuePointerUp(point);
        Host.Step();
    }

    private void BuildPlayableLevel()
    {
        // The loose part and the deposit lie well ahead, at 60 and 300, so the column has not
        // reached them when the event is made.
        BuildLevel(LevelJson.With(parts: """[{ "type": "Scooter", "position": [0, 0, 60] }]""", deposits: """[{ "position": [0, 0, 300] }]"""));
        Formation.AddPart(VehicleTypes.Bike);
        Formation.AddPart(VehicleTypes.Bike);
        PassGrace();
        // Adding parts and waiting may make sounds of their own; the records start empty after
        // them.
        Recorder.Clear();
    }

    /// <summary>
    /// The names must match in number and order: buying an upgrade gives the button's press first
    /// and then the purchase.
    /// </summary>
    [Theory]
    [InlineData(Happening.LoosePartCollected, new[] { "PartCollected" })]
    [InlineData(Happening.ObstacleHit, new[] { "PartLost" })]
    [InlineData(Happening.GatePassed, new[] { "GateUpgrade" })]
    [InlineData(Happening.PartDeposited, new[] { "Deposit" })]
    [InlineData(Happening.DepositFilled, new[] { "DepositFull" })]
    [InlineData(Happening.ConfettiLaunched, new[] { "Confetti" })]
    [InlineData(Happening.ButtonPressed, new[] { "ButtonPress" })]
    [InlineData(Happening.UpgradeBought, new[] { "ButtonPress", "UpgradeBought" })]
    public void Each_happening_plays_its_sound_in_its_frame_and_nothing_while_the_effects_are_off(Happening happening, string[] sounds)
    {
        BuildPlayableLevel();
        Make(happening);

        Assert.Equal(sounds, Played());
        Assert.All(Recorder.Records, record =>
        {
            // No frame is stepped after the event, so a sound that came a frame late would be
            // missing or carry another number.
            Assert.Equal(World.Time.FrameCount, record.Frame);
            Assert.InRange(record.Volume, 0.05f, 0.6f);
            Assert.InRange(record.Pitch, 0.9f, 1.1f);
        });

        // The same event is made again with the effects off; the rebuild empties the recorder, so
        // the sounds of the first round don't count.
        BuildPlayableLevelAgainWithEffectsOff();
        Make(happening);
        Assert.Empty(Played());
    }

    /// <summary>
    /// Removes the old level and canvases before building again, because Make searches the whole
    /// world and would otherwise find two loose parts. The switch is turned off before the rebuild,
    /// so it already holds during setup.
    /// </summary>
    private void BuildPlayableLevelAgainWithEffectsOff()
    {
        Level.Dispose();
        Level.SceneObject.Destroy();
        foreach (var canvas in World.FindObjectsOfType<Canvas>())
            canvas.SceneObject.Destroy();
        Host.Step();
        GameAudio.EffectsOn = false;
        BuildPlayableLevel();
    }

    [Fact]
    public void A_burst_of_contacts_in_one_moment_is_one_sound_and_its_pitch_varies_without_drawing_from_the_worlds_random()
    {
        BuildPlayableLevel();
        // Extra bikes, so that a last one is still there for each of the five contacts below.
        for (var i = 0; i < 4; i++)
            Formation.AddPart(VehicleTypes.Bike);
        PassGrace();
        Recorder.Clear();

        LastBike.CollisionBehaviour!.OnTriggerEnter(Piece("Barrier", new Vector3(30f, 0f, 0f)));
        LastBike.CollisionBehaviour!.OnTriggerEnter(Piece("Barrier", new Vector3(40f, 0f, 0f)));
        // Two contacts without a step between them fall into the same moment and give one sound.
        Assert.Single(Played());
        for (var i = 0; i < 3; i++)
        {
            // Contacts 0.2 seconds apart count separately: one sound from the burst and three from
            // here make the four expected below.
            Host.StepSeconds(0.2);
            LastBike.CollisionBehaviour!.OnTriggerEnter(Piece("Barrier", new Vector3(50f + 10 * i, 0f, 0f)));
        }
        var pitches = Recorder.Records.Select(r => r.Pitch).ToList();
        Assert.Equal(4, pitches.Count);
        Assert.Equal(4, pitches.Distinct().Count());

        // Plays each sound once after seeding; the next value of the world's source must still be
        // the first one of that seed.
        World.Random.SetSeed(99);
        foreach (var sound in Enum.GetValues<GameSound>())
            GameAudio.Play(sound);
        Assert.Equal(new Engine.Platform.SeededRandom(99).Value, World.Random.Value);
    }

    [Fact]
    public void The_finish_steps_rise_in_pitch_as_the_view_glides_over_the_multipliers()
    {
        BuildPlayableLevel();
        for (var i = 0; i < 10; i++)
            Formation.AddPart(VehicleTypes.Bike);
        PassGrace();
        var finish = World.FindObjectOfType<FinishController>()!;
        var reached = false;
        FinishController.LevelFinishReached += () => reached = true;
        Recorder.Clear();

        LastBike.CollisionBehaviour!.OnTriggerEnter(finish.SceneObject.GetComponent<Collider>()!);
        Assert.True(Host.StepUntil(() => reached, 60 * 30));

        var steps = Recorder.Records.Where(r => r.Name == "FinishStep").ToList();
        // The index counts from 0, so a last flashed index of 3 means four multipliers passed and
        // four sounds.
        Assert.Equal(finish.FlashedIndex + 1, steps.Count);
        // Both pitch and frame must grow from one step to the next, so two steps in the same frame
        // fail.
        Assert.True(steps.Zip(steps.Skip(1)).All(p => p.Second.Pitch > p.First.Pitch && p.Second.Frame > p.First.Frame),
            "each multiplier passed sounds a little higher, one after the other");
    }
}
