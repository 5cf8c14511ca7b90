namespace ConvoyRush.Game.Gameplay.Finish;

/// <summary>Which multiplier segment a column of a given length reaches.</summary>
internal static class FinishStrip
{
    /// <summary>The index of the segment under the column's tip: ⌊length / segment length⌋.</summary>
    public static int IndexFor(float length, float segmentOffset) => (int)MathF.Floor(length / segmentOffset);

    /// <summary>The label of segment <paramref name="index"/>: "X1" for the first.</summary>
    public static string LabelOf(int index) => "X" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
