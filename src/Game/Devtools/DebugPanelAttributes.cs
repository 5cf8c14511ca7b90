namespace ConvoyRush.Game.Devtools;

// The debug panel's annotations beside the standard Category and DisplayName ones.

/// <summary>Where an entry stands within its category: lower first; entries without one keep their declaration order after those with one.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class SortAttribute(int priority) : Attribute
{
    public int Priority { get; } = priority;
}

/// <summary>The values a number field takes; the panel refuses any other with a message.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class NumberRangeAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
}

/// <summary>A button that does something that cannot be undone: the first press asks, a second one within a few seconds does it.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ConfirmAttribute(string question) : Attribute
{
    public string Question { get; } = question;
}
