using ConvoyRush.Engine.Rendering;

namespace ConvoyRush.Game.Flow;

/// <summary>One step of the confetti sequence: the effects fired together, after a delay.</summary>
internal sealed record ConfettiBatch(IReadOnlyList<ParticleEffect> Confettis, float Delay);
