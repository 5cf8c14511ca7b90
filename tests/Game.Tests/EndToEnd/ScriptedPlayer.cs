using System.Numerics;
using ConvoyRush.Engine.Hosting;

namespace ConvoyRush.Game.Tests.EndToEnd;

/// <summary>A player's finger on the headless host: press, slide sideways over a time, release.</summary>
internal sealed class ScriptedPlayer(HeadlessHost host)
{
    private Vector2 _pointer = new(540f, 700f);

    public Vector2 Pointer => _pointer;

    public void Press()
    {
        host.World.Input.QueuePointerDown(_pointer);
        host.Step();
    }

    /// <summary>Moves the finger by <paramref name="dx"/>, <paramref name="dy"/> pixels in even steps, one per frame.</summary>
    public void Slide(float dx, float dy, int frames)
    {
        var step = new Vector2(dx, dy) / frames;
        for (var i = 0; i < frames; i++)
        {
            _pointer += step;
            host.World.Input.QueuePointerMove(_pointer);
            host.Step();
        }
    }

    /// <summary>Slides so the steering moves the column by <paramref name="units"/> sideways (22 units per screen width).</summary>
    public void Steer(float units, int frames = 12) => Slide(units / 22f * host.World.Input.ScreenWidth, 0f, frames);

    public void Release()
    {
        host.World.Input.QueuePointerUp(_pointer);
        host.Step();
    }
}
