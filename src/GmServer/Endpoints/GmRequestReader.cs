using System.Globalization;
using System.Text;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Games;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace ConvoyRush.GmServer.Endpoints;

/// <summary>
/// Reads a request's form and checks its envelope: a protocol version, a game this server holds and
/// that game's secret key. The key is compared by its hash and never appears in a message or log.
/// </summary>
internal sealed class GmRequestReader(GameCatalog catalog)
{
    public async Task<GmRequest> ReadAsync(HttpContext context, GmEndpoint endpoint)
    {
        var form = await ReadFormAsync(context.Request);
        var envelope = new FormFields(form);

        var version = envelope.Text(GmFields.ClientApiVersion);
        if (!double.TryParse(version, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            throw GmRequestException.Malformed($"The field \"{GmFields.ClientApiVersion}\" is not a version number.");
        var gameId = envelope.Int(GmFields.GameId);
        var secretKey = envelope.Text(GmFields.SecretKey, maxLength: 1024);

        var game = await catalog.FindAsync(gameId, context.RequestAborted);
        if (game is null)
            throw new GmRequestException(ServerReturnCode.UnknownGame, StatusCodes.Status401Unauthorized,
                $"This server holds no game with id {gameId}.");
        if (!game.Key.Matches(secretKey))
            throw new GmRequestException(ServerReturnCode.WrongSecretKey, StatusCodes.Status401Unauthorized,
                $"The secret key is not the key of game {gameId}.");

        var missing = endpoint.RequiredFields.Where(field => !envelope.Has(field)).ToList();
        if (missing.Count > 0)
            throw GmRequestException.Malformed($"Fields missing for {endpoint.Path}: {string.Join(", ", missing)}.");
        return new GmRequest(game, envelope);
    }

    /// <summary>
    /// A charset the form reader cannot decode with is the client's mistake, whether the platform
    /// knows no such encoding (the reader would quietly take UTF-8) or refuses it (UTF-7 throws).
    /// </summary>
    private static void RequireReadableCharset(string contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var mediaType) || !mediaType.Charset.HasValue)
            return;
        Encoding? encoding;
        try
        {
            encoding = mediaType.Encoding;
        }
        catch (Exception exception) when (exception is NotSupportedException or ArgumentException)
        {
            encoding = null;
        }
        if (encoding is null)
            throw GmRequestException.Malformed($"The body's charset \"{FormFields.Shorten(mediaType.Charset.Value ?? "")}\" is not one this server reads; send UTF-8.");
    }

    private static async Task<IFormCollection> ReadFormAsync(HttpRequest request)
    {
        if (request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) != true)
            throw GmRequestException.Malformed("The body must be a URL-encoded form (application/x-www-form-urlencoded).");
        RequireReadableCharset(request.ContentType);
        try
        {
            return await request.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        catch (BadHttpRequestException exception) when (exception.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new GmRequestException(ServerReturnCode.BodyTooLarge, StatusCodes.Status413PayloadTooLarge,
                "The body is larger than this server accepts.");
        }
        catch (Exception exception) when (exception is BadHttpRequestException or InvalidDataException)
        {
            throw GmRequestException.Malformed($"The body is not a readable form: {exception.Message}");
        }
    }
}
