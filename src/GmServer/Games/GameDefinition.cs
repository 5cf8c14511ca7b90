using System.Text.Json;
using ConvoyRush.GmServer.Storage;

namespace ConvoyRush.GmServer.Games;

/// <summary>A game the server serves, read from its stored form once and kept for the requests.</summary>
internal sealed class GameDefinition
{
    private readonly IReadOnlyDictionary<string, int> _qualityByDeviceModel;

    private GameDefinition(StoredGame stored, SecretKeyHash key, IReadOnlyDictionary<string, int> qualityByDeviceModel)
    {
        GameId = stored.GameId;
        Key = key;
        GameSettingsJson = stored.GameSettings;
        RemoteSettingsJson = stored.RemoteSettings;
        QualitySetting = stored.QualitySetting;
        _qualityByDeviceModel = qualityByDeviceModel;
        AbTest = stored is { AbTestId: { } id, AbTestGroups: { } groups } ? new AbTest(id, groups) : null;
    }

    public int GameId { get; }

    public SecretKeyHash Key { get; }

    /// <summary>The answer's "gameSettings" text.</summary>
    public string GameSettingsJson { get; }

    /// <summary>The answer's "settings" text: a JSON object, "{}" when the game has none.</summary>
    public string RemoteSettingsJson { get; }

    /// <summary>The quality level for devices the game names no level for; none when the client should measure.</summary>
    public int? QualitySetting { get; }

    public AbTest? AbTest { get; }

    public int? QualitySettingFor(string deviceModel) =>
        _qualityByDeviceModel.TryGetValue(deviceModel, out var level) ? level : QualitySetting;

    /// <summary>The definition of a stored game; throws <see cref="FormatException"/> when the row is damaged.</summary>
    public static GameDefinition FromStored(StoredGame stored)
    {
        try
        {
            var byModel = JsonSerializer.Deserialize(stored.QualityByDeviceModel, ServerJsonContext.Default.DictionaryStringInt32)
                ?? throw new FormatException("the quality levels by device model are null");
            return new GameDefinition(stored, SecretKeyHash.FromStored(stored.KeySalt, stored.KeyHash), byModel);
        }
        catch (JsonException exception)
        {
            throw new FormatException($"Game {stored.GameId} in the database is damaged: {exception.Message}", exception);
        }
    }
}
