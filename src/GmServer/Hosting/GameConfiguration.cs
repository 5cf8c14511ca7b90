/*
 * Validates one configured game and builds the record that the store saves. ToStored runs its
 * checks in order and throws GmServerStartException at the first failure, so a StoredGame exists
 * only for a game that passed them all. GmServerHost converts the whole list before it migrates
 * the database, so one bad game stops the start before any game is saved.
 */
using System.Text.Json;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Games;
using ConvoyRush.GmServer.Storage;

namespace ConvoyRush.GmServer.Hosting;

/// <summary>Checks a configured game and turns it into its stored form.</summary>
internal static class GameConfiguration
{
    public static StoredGame ToStored(GmGameOptions game)
    {
        if (game.GameId == 0)
            throw new GmServerStartException("A game's id must not be 0: clients treat 0 as no game.");
        if (string.IsNullOrEmpty(game.SecretKey))
            throw new GmServerStartException($"Game {game.GameId} has no secret key.");
        var remoteSettings = CompactObject(game.RemoteSettingsJson, $"The remote settings of game {game.GameId}");
        // Null skips the check and is stored as null; 1 and 10 pass, 0 and 11 stop the start.
        if (game.QualitySetting is { } level && level is < 1 or > 10)
            throw new GmServerStartException($"The quality setting of game {game.GameId} must be 1 to 10, not {level}.");
        foreach (var (model, modelLevel) in game.QualitySettingsByDeviceModel)
        {
            if (modelLevel is < 1 or > 10)
                throw new GmServerStartException($"The quality setting of game {game.GameId} for {model} must be 1 to 10, not {modelLevel}.");
        }
        if (game.AbTest is { } test && (test.Id == 0 || test.GroupCount < 1))
            throw new GmServerStartException($"The A/B test of game {game.GameId} needs an id other than 0 and at least one group.");

        // Only the salt and hash go into the record; the key itself is left behind here.
        var key = SecretKeyHash.Create(game.SecretKey);
        return new StoredGame(
            game.GameId,
            key.SaltHex,
            key.HashHex,
            JsonSerializer.Serialize(game.GameSettings, GmJsonContext.Default.GmGameSettings),
            remoteSettings,
            game.QualitySetting,
            JsonSerializer.Serialize(game.QualitySettingsByDeviceModel.ToDictionary(), ServerJsonContext.Default.DictionaryStringInt32),
            game.AbTest?.Id,
            game.AbTest?.GroupCount);
    }

    /// <summary>
    /// The text of one JSON object without its layout; throws a start failure naming
    /// <paramref name="what"/> when the text is anything else.
    /// </summary>
    private static string CompactObject(string json, string what)
    {
        try
        {
            // The root element reads from this document's memory, so it has to become a string
            // before the using disposes it.
            using var document = JsonDocument.Parse(json);
            // Valid JSON such as [1] or 5 parses but is refused here. This exception is not a
            // JsonException, so it passes the catch below unchanged.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new GmServerStartException($"{what} must be a JSON object, not {document.RootElement.ValueKind}.");
            return JsonSerializer.Serialize(document.RootElement, ServerJsonContext.Default.JsonElement);
        }
        catch (JsonException exception)
        {
            throw new GmServerStartException($"{what} are not valid JSON: {exception.Message}", exception);
        }
    }
}
