/*
 * Checks the vectors reported for a drag in progress under two input types. The constructor adds a
 * camera turned a quarter turn and steps once before it starts recording, so the tests can tell
 * the raw screen vector from the one turned into the world. Each test then picks an input type,
 * slides a scripted pointer and looks at the last recorded pair.
 */
using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Tests.EndToEnd;

namespace ConvoyRush.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class InputConventionTests : GameTest
{
    private readonly List<(Vector3 World, Vector3 Raw)> _inProgress = [];

    public InputConventionTests()
    {
        GameInterface.Build(World);
        // A camera turned to face +X: a drag to the right of the screen points along −Z in the world.
        World.CreateObject("Camera", null, obj =>
        {
            obj.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
            obj.AddComponent<Camera>();
        });
        Host.Step();
        InputController.DragInProgress += (w, raw) => _inProgress.Add((w, raw));
    }

    [Fact]
    public void Screen_space_drags_are_measured_from_the_screen_centre_and_turned_by_the_camera()
    {
        InputController.Instance!.InputType = InputType.ScreenSpace;
        var player = new ScriptedPlayer(Host);
        player.Press();
        player.Slide(100f, 0f, 5);

        var (world, raw) = _inProgress[^1];
        Assert.Equal(new Vector3(player.Pointer.X - 540f, player.Pointer.Y - 960f, 0f), raw);
        // Screen Y becomes world Z before the turn, so a raw (x, y) ends up as (y, 0, −x); a
        // pointer right of the centre therefore gives a negative Z.
        var expected = Vector3.Transform(new Vector3(raw.X, 0f, raw.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        Assert.Equal(expected.X, world.X, 2);
        Assert.Equal(expected.Z, world.Z, 2);
        Assert.True(world.Z < 0f);
    }

    [Fact]
    public void A_local_joystick_measures_from_the_press_point_and_waits_for_the_threshold()
    {
        World.Input.SetScreen(1080, 1920, dpi: 3000f);
        InputController.Instance!.InputType = InputType.LocalJoystick;
        var player = new ScriptedPlayer(Host);
        player.Press();
        player.Slide(12f, 0f, 2);
        Assert.Empty(_inProgress);

        player.Slide(20f, 0f, 2);
        Assert.NotEmpty(_inProgress);
        // 12 pixels stayed silent and 20 more were reported as 32, so passing the threshold takes
        // nothing off the measured distance.
        Assert.Equal(new Vector3(32f, 0f, 0f), _inProgress[^1].Raw);
    }
}
