/*
 * Breaks ties between canvases of equal sorting order by lifting the deeper transform to the
 * other's depth, then climbing both until they share a parent.
 */
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Interface;

/// <summary>Compares two transforms by depth-first hierarchy order (parents before children, siblings in order).</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (a == b)
            return 0;
        int depthA = Depth(a), depthB = Depth(b);
        Transform x = a, y = b;
        for (var d = depthA; d > depthB; d--)
            x = x.Parent!;
        for (var d = depthB; d > depthA; d--)
            y = y.Parent!;
        // Meeting here means one is the other's ancestor, and the deeper sorts later: depths 3 and
        // 1 give 1.
        if (x == y)
            return depthA > depthB ? 1 : -1;
        // Equal depths keep both climbs in step, so separate trees stop at their roots, where both
        // parents are null.
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }
}
