using System.Diagnostics.CodeAnalysis;

namespace ConvoyRush.Studio.Gm.Sessions;

/// <summary>Ad impressions of one network and unit format; the one-letter fields are its JSON members.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "The fields are named as the backend's JSON members; the properties are the names callers use.")]
public struct ImpressionData
{
    public string? n;
    public string? f;
    public int c;
    public float r;

    public ImpressionData(string? adNetwork, string? adUnitFormat, int watchCount, float adRevenue)
    {
        n = adNetwork;
        f = adUnitFormat;
        c = watchCount;
        r = adRevenue;
    }

    public string? AdNetwork { readonly get => n; set => n = value; }
    public string? AdUnitFormat { readonly get => f; set => f = value; }
    public int WatchCount { readonly get => c; set => c = value; }
    public float AdRevenue { readonly get => r; set => r = value; }

    /// <summary>What impressions are collected under: network, "_", format.</summary>
    public readonly string CollectionKey => n + "_" + f;
}
