using ConvoyRush.Engine.Platform;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Common;

/// <summary>Random picks, shuffling and slicing of lists, drawing from the world's random numbers.</summary>
internal static class ListExtensions
{
    /// <summary>How many draws a predicate may reject before any element is taken.</summary>
    public const int MaxTries = 100;

    private static IRandom Random => ZolRuntime.World.Random;

    /// <summary>A random element, preferably one that <paramref name="predicate"/> accepts.</summary>
    public static T GetRandomElement<T>(this IList<T> list, Func<T, bool>? predicate = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.GetRandomElement(0, list.Count, predicate);
    }

    /// <summary>A random element of positions [<paramref name="startIndex"/>, <paramref name="endIndex"/>), preferably one that <paramref name="predicate"/> accepts.</summary>
    public static T GetRandomElement<T>(this IList<T> list, int startIndex, int endIndex, Func<T, bool>? predicate = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = Random;
        if (predicate is not null)
        {
            for (var i = 0; i < MaxTries; i++)
            {
                var candidate = list[random.Range(startIndex, endIndex)];
                if (predicate(candidate))
                    return candidate;
            }
        }
        return list[random.Range(startIndex, endIndex)];
    }

    /// <summary>Shuffles in place, every order equally likely.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = Random;
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The elements from <paramref name="startIndex"/> up to, not including, the position <paramref name="count"/> (an end position, not a length).</summary>
    public static List<T> Subset<T>(this IList<T> list, int startIndex, int count)
    {
        ArgumentNullException.ThrowIfNull(list);
        var subset = new List<T>(Math.Max(0, count - startIndex));
        for (var i = startIndex; i < count; i++)
            subset.Add(list[i]);
        return subset;
    }

    /// <summary>The position of the first element that is this very object, or −1.</summary>
    public static int IndexOf<T>(IList<T> list, T item) where T : class
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
                return i;
        }
        return -1;
    }
}
