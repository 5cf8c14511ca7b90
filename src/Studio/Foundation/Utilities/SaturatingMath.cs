namespace ConvoyRush.Studio.Foundation.Utilities;

/// <summary>Adding to a stored number: stops at the bound instead of wrapping into a negative value that a clamp would then turn into its minimum.</summary>
public static class SaturatingMath
{
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
