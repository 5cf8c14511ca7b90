using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Interface;

/// <summary>Fades, disables or lets pointer events through a whole branch of the interface.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything below, nested groups multiplying together.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When off, buttons below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When off, graphics below are skipped by pointer hits and events fall through to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
