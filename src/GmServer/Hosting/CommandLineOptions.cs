/*
 * Turns command-line arguments and GMSERVER_ variables into checked settings for the standalone
 * server. Parse puts the values found in the environment in front of the real arguments and reads
 * both in one loop, then checks what depends on several options, such as a game id and its secret
 * key. ToServerOptions afterwards copies the result into the options the server starts with. A
 * value that does not pass a check ends in a CommandLineException whose message is meant for the
 * person at the terminal.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using ConvoyRush.Gm.Protocol;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.GmServer.Hosting;

/// <summary>A command-line argument the server cannot use; the message names it.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>The standalone server's command line, turned into <see cref="GmServerOptions"/>.</summary>
public sealed class CommandLineOptions
{
    /// <summary>Environment variable read for the secret key when --secret-key is not given.</summary>
    public const string SecretKeyVariable = "GMSERVER_SECRET_KEY";

    /// <summary>Environment variable read for the PostgreSQL connection string when --postgres is not given.</summary>
    public const string PostgresVariable = "GMSERVER_POSTGRES";

    /// <summary>Environment variable read for the report page's admin token when --admin-token is not given.</summary>
    public const string AdminTokenVariable = "GMSERVER_ADMIN_TOKEN";

    /// <summary>Environment variable that, set to 1, makes the server kill itself before its first commit after the start; for a crash test.</summary>
    public const string ExitBeforeCommitVariable = "GMSERVER_TEST_EXIT_BEFORE_COMMIT";

    /// <summary>What an option's variable begins with: "--data-dir" may come from GMSERVER_DATA_DIR.</summary>
    public const string VariablePrefix = "GMSERVER_";

    public const int DefaultPort = 5080;

    /// <summary>The options that take a value, each of which the environment may give instead.</summary>
    private static readonly string[] ValueOptions =
    [
        "--data-dir", "--postgres", "--bind", "--port", "--trusted-proxy", "--game-id", "--secret-key", "--game-settings",
        "--remote-settings", "--quality-setting", "--ab-test", "--max-body-bytes", "--admin-token",
    ];

    /// <summary>
    /// The defaults and ranges in this text are typed in, not taken from the code. A change to
    /// DefaultPort, the body limit or a range in Parse needs the same change here.
    /// </summary>
    public const string Usage = """
        Usage: GmServer --data-dir PATH [options]
               GmServer --postgres "CONNSTRING" [options]

          --data-dir PATH           folder of the SQLite database (gmserver.db); must exist
          --postgres CONNSTRING     use PostgreSQL instead (or set GMSERVER_POSTGRES)
          --bind ADDRESS            address to listen on (default 127.0.0.1)
          --port N                  port to listen on (default 5080; 0 takes a free one)
          --trusted-proxy ADDRESS   the reverse proxy in front: its X-Forwarded-For names the client
          --game-id N               the game to serve (games saved by earlier starts are served too)
          --secret-key KEY          the game's secret key (better: set GMSERVER_SECRET_KEY)
          --game-settings FILE      JSON object of the game settings, e.g. {"minClientVersion": 1.2, "trackProgress": true}
          --remote-settings FILE    JSON object of the remote settings (default {})
          --quality-setting N       quality level 1-10 answered to every device
          --ab-test ID:GROUPS       split players into GROUPS groups of A/B test ID
          --max-body-bytes N        largest request body taken (default 1048576)
          --per-request-writes      on PostgreSQL, a transaction per request instead of shared commits
          --admin-token TOKEN       opens the report page GET /report (better: set GMSERVER_ADMIN_TOKEN)
          --report                  print the report's figures as tables and exit, without serving
          --help                    this text

        Each option that takes a value may be set in the environment instead, as GMSERVER_ and
        its name in capitals: GMSERVER_DATA_DIR, GMSERVER_PORT, GMSERVER_SECRET_KEY, ...
        An option on the command line wins over its variable.
        """;

    /// <summary>
    /// Private, so instances come from Parse and have passed its checks.
    /// </summary>
    private CommandLineOptions()
    {
    }

    /// <summary>
    /// When set, Parse does not insist on a database, so --help works alone. ToServerOptions does
    /// not carry this flag or PrintReport; the caller has to act on them itself.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Print the report's figures and exit (--report).</summary>
    public bool PrintReport { get; private set; }

    /// <summary>The report page's token; never printed.</summary>
    public string? AdminToken { get; private set; }

    /// <summary>
    /// This or PostgresConnectionString is set after Parse, unless help was asked for. Giving both
    /// is not refused here, and both are passed on.
    /// </summary>
    public string? DataDirectory { get; private set; }

    public string? PostgresConnectionString { get; private set; }

    /// <summary>
    /// Loopback by default, so the server can be reached from other machines only when --bind says
    /// so.
    /// </summary>
    public IPAddress BindAddress { get; private set; } = IPAddress.Loopback;

    public int Port { get; private set; } = DefaultPort;

    /// <summary>The reverse proxy whose X-Forwarded-For header is taken as the client's address.</summary>
    public IPAddress? TrustedProxy { get; private set; }

    /// <summary>
    /// Bytes, 1,048,576 by default. Parse accepts 1024 up to 2,147,483,647, because its number
    /// helper works with int although this property is a long.
    /// </summary>
    public long MaxRequestBodyBytes { get; private set; } = 1024 * 1024;

    /// <summary>
    /// Null when no --game-id was given; ToServerOptions then passes an empty list of games.
    /// </summary>
    public GmGameOptions? Game { get; private set; }

    /// <summary>Writes share transactions (the default) or each has its own (--per-request-writes); PostgreSQL only.</summary>
    public bool BatchWrites { get; private set; } = true;

    /// <summary>
    /// Set from its environment variable alone; there is no argument for it, and the usage text
    /// does not mention it.
    /// </summary>
    private bool ExitBeforeCommit { get; set; }

    /// <summary>Reads the arguments; throws <see cref="CommandLineException"/> naming the first bad one.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new CommandLineOptions();
        // The game's options may come in any order, so they are collected here and put together
        // after the loop. Null means "not given", which keeps a game id of 0 apart from no id at
        // all.
        int? gameId = null;
        string? secretKey = null, gameSettingsFile = null, remoteSettingsFile = null;
        int? qualitySetting = null;
        GmAbTestOptions? abTest = null;

        // The environment's values go first, so that the same option on the command line wins.
        args = [.. ValueOptions.SelectMany(option => environment(VariableOf(option)) is { Length: > 0 } value ? [option, value] : Array.Empty<string>()), .. args];
        // An index loop, since Value() moves i past the value it takes. When an option occurs
        // twice the later one overwrites the earlier, which is how an argument wins over its
        // variable.
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Takes the next argument whatever it looks like, so a negative game id works. For
            // "--port 80" at index 0 it returns "80" and leaves i at 1, and the loop goes on at 2.
            // As the last argument, an option without its value is refused.
            string Value() => i + 1 < args.Count ? args[++i] : throw new CommandLineException($"{name} needs a value.");
            switch (name)
            {
                case "--help" or "-h": options.ShowHelp = true; break;
                case "--data-dir": options.DataDirectory = Value(); break;
                case "--report": options.PrintReport = true; break;
                case "--per-request-writes": options.BatchWrites = false; break;
                case "--admin-token": options.AdminToken = Value(); break;
                case "--postgres": options.PostgresConnectionString = Value(); break;
                case "--bind": options.BindAddress = Address(name, Value()); break;
                case "--trusted-proxy": options.TrustedProxy = Address(name, Value()); break;
                // Values from the environment come through here too, so a bad GMSERVER_PORT is
                // reported under the name --port.
                case "--port": options.Port = Integer(name, Value(), 0, 65535); break;
                case "--max-body-bytes": options.MaxRequestBodyBytes = Integer(name, Value(), 1024, int.MaxValue); break;
                case "--game-id": gameId = Integer(name, Value(), int.MinValue, int.MaxValue); break;
                case "--secret-key": secretKey = Value(); break;
                case "--game-settings": gameSettingsFile = Value(); break;
                case "--remote-settings": remoteSettingsFile = Value(); break;
                case "--quality-setting": qualitySetting = Integer(name, Value(), 1, 10); break;
                case "--ab-test": abTest = ParseAbTest(Value()); break;
                default: throw new CommandLineException($"Unknown argument: {name}");
            }
        }

        // Only the exact text "1" switches this on; "true" or "yes" leaves it off.
        options.ExitBeforeCommit = environment(ExitBeforeCommitVariable) == "1";
        if (options.DataDirectory is null && options.PostgresConnectionString is null && !options.ShowHelp)
            throw new CommandLineException("Give --data-dir PATH or --postgres CONNSTRING.");

        if (gameId is { } id)
        {
            // Also catches an empty key given as --secret-key "", which the loop accepts. Empty
            // variables never get this far, as they are skipped when the arguments are joined.
            if (string.IsNullOrEmpty(secretKey))
                throw new CommandLineException($"--game-id needs the game's secret key: --secret-key KEY or {SecretKeyVariable}.");
            // The settings files are read only now, once all arguments are known to be well
            // formed. The game settings are parsed into an object, while the remote settings are
            // passed on as text without a look at their JSON.
            options.Game = new GmGameOptions
            {
                GameId = id,
                SecretKey = secretKey,
                GameSettings = gameSettingsFile is null ? GmGameOptions.DefaultGameSettings : ReadGameSettings(gameSettingsFile),
                RemoteSettingsJson = remoteSettingsFile is null ? "{}" : ReadFile("--remote-settings", remoteSettingsFile),
                QualitySetting = qualitySetting,
                AbTest = abTest,
            };
        }
        else if (secretKey is not null || gameSettingsFile is not null || remoteSettingsFile is not null || qualitySetting is not null || abTest is not null)
        {
            // Refused so that settings are not silently dropped when the id is forgotten. A secret
            // key left in the environment counts as well: GMSERVER_SECRET_KEY without a game id
            // ends here.
            throw new CommandLineException("The game's settings need --game-id N.");
        }
        return options;
    }

    /// <summary>
    /// Copies the parsed values and decides two things: metrics are on, and an empty admin token
    /// becomes null, the same as none given.
    /// </summary>
    public GmServerOptions ToServerOptions(Action<ILoggingBuilder> configureLogging) => new()
    {
        DataDirectory = DataDirectory,
        PostgresConnectionString = PostgresConnectionString,
        BindAddress = BindAddress,
        Port = Port,
        TrustedProxy = TrustedProxy,
        MaxRequestBodyBytes = MaxRequestBodyBytes,
        BatchWrites = BatchWrites,
        // A server run on its own is run as a service: its /metrics is on.
        EnableMetrics = true,
        ExitBeforeCommit = ExitBeforeCommit,
        AdminToken = string.IsNullOrEmpty(AdminToken) ? null : AdminToken,
        Games = Game is null ? [] : [Game],
        ConfigureLogging = configureLogging,
    };

    /// <summary>The environment variable of an option: "--data-dir" is GMSERVER_DATA_DIR.</summary>
    public static string VariableOf(string option) => VariablePrefix + option.TrimStart('-').Replace('-', '_').ToUpperInvariant();

    /// <summary>
    /// Takes IPv4 and IPv6 literals only. No name is resolved, so "localhost" is refused.
    /// </summary>
    private static IPAddress Address(string name, string text) =>
        IPAddress.TryParse(text, out var address) ? address : throw new CommandLineException($"{name}: \"{text}\" is not an IP address.");

    /// <summary>
    /// Both bounds are included. Only digits with an optional sign pass, so " 80", "1,000" and
    /// "1e3" are refused, and a number too large for an int fails the parse and gets the same
    /// message.
    /// </summary>
    private static int Integer(string name, string text, int min, int max) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new CommandLineException($"{name}: \"{text}\" is not a whole number from {min} to {max}.");

    /// <summary>
    /// "7:3" gives test 7 with 3 groups, while "7", "7:3:1", "0:2" and "7:0" are refused. At least
    /// one group is required because AbTest.GroupFor takes a remainder by the group count, and a
    /// count of 0 would divide by zero.
    /// </summary>
    private static GmAbTestOptions ParseAbTest(string text)
    {
        var parts = text.Split(':');
        return parts.Length == 2
               && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var id) && id != 0
               && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var groups) && groups >= 1
            ? new GmAbTestOptions(id, groups)
            : throw new CommandLineException($"--ab-test: \"{text}\" is not ID:GROUPS with an id other than 0 and at least one group.");
    }

    private static GmGameSettings ReadGameSettings(string path)
    {
        var json = ReadFile("--game-settings", path);
        try
        {
            // A file that holds just null parses without an error, so it gets its own message.
            // Other content that does not fit the settings type throws JsonException and is
            // reported with the parser's text.
            return JsonSerializer.Deserialize(json, GmJsonContext.Default.GmGameSettings)
                ?? throw new CommandLineException($"--game-settings: {path} holds null, not a JSON object.");
        }
        catch (JsonException exception)
        {
            throw new CommandLineException($"--game-settings: {path} is not a JSON object of game settings: {exception.Message}");
        }
    }

    /// <summary>
    /// Turns a missing, locked or forbidden file into a CommandLineException that names both the
    /// option and the path.
    /// </summary>
    private static string ReadFile(string name, string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"{name}: {path} cannot be read: {exception.Message}");
        }
    }
}
