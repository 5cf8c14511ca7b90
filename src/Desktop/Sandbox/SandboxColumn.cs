using System.Numerics;
using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Desktop.Sandbox;

/// <summary>
/// The root the sandbox column hangs from. While the finger is held (on the 3D view, not on the
/// interface) the root drives forward, and dragging sideways moves it within the corridor. At the
/// end of the track it goes back to the start. C switches to the overview camera and back; R asks
/// for half the screen's resolution and back, as the quality tuning does.
/// </summary>
internal sealed class SandboxColumn : Component
{
    private bool _steering;
    private Vector2 _lastPointer;

    public float Speed { get; set; } = 6f;

    /// <summary>Corridor units per screen width of drag.</summary>
    public float SteerRange { get; set; } = 12f;

    public float HalfWidth { get; set; } = SandboxScene.CorridorHalfWidth - 0.6f;
    public float TrackLength { get; set; } = 60f;

    public Engine.Rendering.VirtualCamera? Overview { get; set; }

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerWentDown)
        {
            // A press on a button or the list belongs to the interface, not to the column.
            _steering = World.Interface.Raycast(input.PointerPosition) is null;
            _lastPointer = input.PointerPosition;
        }
        if (!input.PointerHeld)
            _steering = false;

        if (_steering)
        {
            var delta = input.PointerPosition - _lastPointer;
            _lastPointer = input.PointerPosition;
            var position = Transform.Position;
            position.X = Math.Clamp(position.X + delta.X / input.ScreenWidth * SteerRange, -HalfWidth, HalfWidth);
            position.Z += Speed * World.Time.DeltaTime;
            if (position.Z > TrackLength)
                position.Z = 0f;
            Transform.Position = position;
        }

        if (input.GetKeyDown(Key.C) && Overview is not null)
            Overview.Priority = Overview.Priority > 10 ? 0 : 20;
        if (input.GetKeyDown(Key.R))
        {
            var display = World.Render.Display;
            var half = display.RenderScale >= 1f;
            var scale = half ? 0.5f : 1f;
            display.SetResolution(Math.Max(1, (int)(display.ScreenWidth * scale)), Math.Max(1, (int)(display.ScreenHeight * scale)), fullScreen: false);
        }
    }
}
