using System.Globalization;
using ConvoyRush.Engine.Json;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Gm;

/// <summary>The backend's answer envelope test, and what answer texts look like in a log line.</summary>
public static class ZolGmHelper
{
    /// <summary>How much of an answer's text a log line shows; a hostile answer can be long.</summary>
    internal const int LoggedTextLimit = 2000;

    public static ZolLog Log => S.Log;

    /// <summary>
    /// True when <paramref name="response"/> is a JSON object whose "ServerReturnCode" reads as the
    /// integer 0 (a number or its text). <paramref name="result"/> is the parsed object, also on a
    /// refused code; null when the text is no JSON object.
    /// </summary>
    public static bool GetServerResult(string response, out Dictionary<string, object?>? result)
    {
        object? parsed;
        try
        {
            parsed = JsonReader.Parse(response ?? "");
        }
        catch (JsonParseException)
        {
            Log.Error("Response CAN NOT be parsed: " + ForLog(response));
            result = null;
            return false;
        }
        result = parsed as Dictionary<string, object?>;
        var code = -1;
        var present = false;
        var parsedCode = false;
        string? text = null;
        if (result is not null && result.TryGetValue(GmAnswerMembers.ServerReturnCode, out var member))
        {
            present = true;
            text = TextOf(member);
            parsedCode = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out code);
        }
        if (present && parsedCode && code == 0)
            return true;
        var line = "Server Error! ServerReturnCode: " + code.ToString(CultureInfo.InvariantCulture);
        if (present)
            line += " result[\"ServerReturnCode\"] = " + ForLog(text);
        Log.Error(line);
        return false;
    }

    /// <summary>The text of a parsed JSON value as the remote settings and the envelope read it; an object or a list as its JSON.</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => "",
        string text => text,
        bool flag => flag ? "True" : "False",
        long number => number.ToString(CultureInfo.InvariantCulture),
        double number => number.ToString(CultureInfo.InvariantCulture),
        _ => JsonWriter.Write(value),
    };

    /// <summary>
    /// An outside text made fit for a log line: the secret key taken out wherever it appears (a server
    /// may echo a request) and the text cut to <see cref="LoggedTextLimit"/> characters.
    /// </summary>
    internal static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var key = ZolGm.Config?.SecretKey;
        if (!string.IsNullOrEmpty(key))
        {
            text = text.Replace(key, "***", StringComparison.Ordinal);
            var encoded = FormEncoding.Encode([new("", key)])[1..];
            if (encoded != key)
                text = text.Replace(encoded, "***", StringComparison.Ordinal);
        }
        return text.Length <= LoggedTextLimit
            ? text
            : string.Concat(text.AsSpan(0, LoggedTextLimit), "… (", (text.Length - LoggedTextLimit).ToString(CultureInfo.InvariantCulture), " more characters)");
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly ZolLog Log = new("ZolGmHelper", DebugLevels.Info);
    }
}
