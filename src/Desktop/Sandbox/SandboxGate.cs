using System.Numerics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Desktop.Sandbox;

/// <summary>A trigger arch across the corridor; every box that runs through it flips colour and sets off a burst here.</summary>
internal sealed class SandboxGate : Component
{
    public ParticleEffect? Effect { get; set; }

    public int Contacts { get; private set; }

    public void Burst(Vector3 where)
    {
        Contacts++;
        if (Effect is null)
            return;
        Effect.Transform.Position = where;
        Effect.Play();
    }
}
