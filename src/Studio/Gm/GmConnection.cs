namespace ConvoyRush.Studio.Gm;

/// <summary>
/// Where the backend is and how the game identifies itself to it: the deployment's settings for the
/// controller. An empty <see cref="TrackerUrl"/> runs the client offline. It never prints the key.
/// </summary>
public sealed class GmConnection
{
    public string TrackerUrl { get; init; } = "";
    public int GameId { get; init; }
    public string SecretKey { get; init; } = "";

    /// <summary>Hands the settings to <paramref name="controller"/> before it starts.</summary>
    public void ApplyTo(ZolGmControllerBase controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.TrackerUrl = TrackerUrl;
        controller.GameId = GameId;
        controller.SecretKey = SecretKey;
    }

    public override string ToString() => TrackerUrl.Length == 0 ? $"no backend (game {GameId})" : $"{TrackerUrl} (game {GameId})";
}
