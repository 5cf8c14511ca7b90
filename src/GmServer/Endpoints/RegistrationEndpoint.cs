/*
 * Handles the call that turns a device into a player. It reads the device's fields, works out the
 * A/B-test group from the device id, has the store register the player and builds the answer from
 * the returned player and the game's definition. Fields are read before the store is called, so a
 * request refused for one of them registers nothing.
 */
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.GmServer.Endpoints;

/// <summary>
/// "/initialize": registers an installation and answers with its player id, its A/B-test group,
/// the game's settings and remote settings, the server time and, when the game names one, a
/// quality level.
/// </summary>
internal sealed class RegistrationEndpoint(GmStore store, TimeProvider time, ILogger<RegistrationEndpoint> logger)
{
    public async Task<IResult> HandleAsync(GmRequest request, CancellationToken cancellationToken)
    {
        var fields = request.Fields;
        var game = request.Game;
        var registration = new PlayerRegistration(
            game.GameId,
            DeviceId: fields.NonEmptyText(GmFields.DeviceId),
            Platform: fields.Int(GmFields.Platform),
            Environment: fields.Int(GmFields.Environment),
            UserAge: fields.Int(GmFields.UserAge, min: 0),
            Lang: fields.Text(GmFields.Lang),
            DeviceModel: fields.Text(GmFields.DeviceModel),
            DeviceOs: fields.Text(GmFields.DeviceOs),
            ClientVersion: fields.Number(GmFields.ClientVersion),
            AdvertiserId: fields.OptionalText(GmFields.AdvertiserId),
            RefSource: fields.Text(GmFields.RefSource),
            AdjustId: fields.Text(GmFields.AdjustId));

        // Without a running test both test arguments are null. Otherwise GroupFor hashes test id
        // and device id: with 3 groups and a hash number of 10, 10 % 3 is 1, plus 1 gives group 2.
        // The same device therefore gets the same group on each call.
        var test = game.AbTest;
        var player = await store.RegisterAsync(registration, test?.Id, test?.GroupFor(registration.DeviceId), cancellationToken);
        ServerLog.Registered(logger, player.PlayerId, game.GameId);

        // Test id and group come from the player the store returned, not from the group computed
        // above, so the answer agrees with the store. A test id without a group is answered as
        // group 0, which GroupFor never yields because its groups start at 1.
        return GmAnswers.Success(new InitializeAnswer
        {
            PlayerId = player.PlayerId,
            AbTestId = player.AbTestId,
            AbTestGroup = player.AbTestId is null ? null : player.AbTestGroup ?? 0,
            GameSettings = game.GameSettingsJson,
            ServerTime = time.GetUtcNow().ToUnixTimeMilliseconds(),
            Settings = game.RemoteSettingsJson,
            QualitySetting = game.QualitySettingFor(registration.DeviceModel),
        });
    }
}
