using System.Text.Json;
using ConvoyRush.Engine.Platform.Desktop;

namespace ConvoyRush.Desktop.Backend;

/// <summary>
/// The game's id and secret key at the backend, read from "gm.json" next to the program: the one
/// place the key is kept. The embedded server is set up with the same pair.
/// </summary>
internal sealed class GmSettingsFile
{
    public const string FileName = "gm.json";

    /// <summary>An id, a key and a token take a few hundred bytes; a file far larger is not settings.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public int GameId { get; private init; }

    public string SecretKey { get; private init; } = "";

    /// <summary>The optional "adminToken" that opens the embedded server's report page; null when the file has none.</summary>
    public string? AdminToken { get; private init; }

    /// <summary>The settings, or null with <paramref name="error"/> saying what is wrong with the file (never its key).</summary>
    public static GmSettingsFile? Load(string path, out string error)
    {
        error = "";
        try
        {
            using var document = JsonDocument.Parse(RegularFiles.ReadText(path, MaxFileBytes));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("gameId", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var gameId) || gameId == 0
                || !root.TryGetProperty("secretKey", out var key) || key.ValueKind != JsonValueKind.String || key.GetString() is not { Length: > 0 } secret)
            {
                error = $"{path} must be a JSON object with a \"gameId\" (a whole number other than 0) and a \"secretKey\" (a text).";
                return null;
            }
            string? adminToken = null;
            if (root.TryGetProperty("adminToken", out var token))
            {
                if (token.ValueKind != JsonValueKind.String || token.GetString() is not { Length: > 0 } text)
                {
                    error = $"{path}: \"adminToken\", when given, must be a text that is not empty.";
                    return null;
                }
                adminToken = text;
            }
            return new GmSettingsFile { GameId = gameId, SecretKey = secret, AdminToken = adminToken };
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            error = $"{path} cannot be read: {exception.Message}";
            return null;
        }
        catch (JsonException exception)
        {
            // The parser's message names the line and position, not the text around it.
            error = $"{path} is not valid JSON: line {exception.LineNumber + 1}, position {exception.BytePositionInLine + 1}.";
            return null;
        }
    }

    public override string ToString() => $"game {GameId}";
}
