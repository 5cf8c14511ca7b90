namespace ConvoyRush.Game.Gameplay.Formation;

/// <summary>
/// One step of critically damped smoothing towards a target: fast at first, easing in without
/// overshooting, with the velocity carried from step to step by the caller.
/// </summary>
public static class CriticalDamping
{
    public const float MinimumSmoothTime = 0.0001f;

    public static float Step(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(MinimumSmoothTime, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Reaching or passing the target ends the move there, at rest.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }
}
