/*
 * Checks how command line arguments and environment variables become server options. Parse takes
 * the arguments and a lookup function in place of the real environment, and ToServerOptions turns
 * the result into what the server runs with, including its game. Tests cover values from files,
 * defaults, the precedence of arguments over variables, and the messages of CommandLineException.
 */
using ConvoyRush.GmServer.Hosting;

namespace ConvoyRush.GmServer.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Answers null for every variable, so settings on the machine running the tests cannot change
    /// the outcome.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    [Fact]
    public void A_game_with_its_settings_files_is_read_from_the_command_line()
    {
        // A fresh folder with a unique name keeps parallel runs apart; the finally block removes
        // it even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("gmserver-cli-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "remote.json"), """{"idfaAuthorizationEnabled": false}""");
            File.WriteAllText(Path.Combine(folder, "game.json"), """{"minClientVersion": 1.5, "liveTuneEnabled": true}""");

            // The secret key is the one setting left to the environment here, so this also shows
            // both sources combining into one game. The pair "3:2" becomes the two numbers of
            // GmAbTestOptions in that order.
            var options = CommandLineOptions.Parse(
                ["--data-dir", folder, "--port", "0", "--game-id", "9", "--remote-settings", Path.Combine(folder, "remote.json"),
                 "--game-settings", Path.Combine(folder, "game.json"), "--quality-setting", "6", "--ab-test", "3:2"],
                name => name == CommandLineOptions.SecretKeyVariable ? "key-from-environment" : null);

            var game = Assert.Single(options.ToServerOptions(_ => { }).Games);
            Assert.Equal(9, game.GameId);
            Assert.Equal("key-from-environment", game.SecretKey);
            Assert.Equal(1.5f, game.GameSettings.MinClientVersion);
            Assert.True(game.GameSettings.LiveTuneEnabled);
            Assert.Contains("idfaAuthorizationEnabled", game.RemoteSettingsJson, StringComparison.Ordinal);
            Assert.Equal(6, game.QualitySetting);
            Assert.Equal(new GmAbTestOptions(3, 2), game.AbTest);
            Assert.Equal(0, options.Port);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_game_without_a_settings_file_tracks_progress()
    {
        var options = CommandLineOptions.Parse(["--data-dir", "/tmp", "--game-id", "9", "--secret-key", "k"], NoEnvironment);

        var game = Assert.Single(options.ToServerOptions(_ => { }).Games);
        // With no settings file, progress tracking is on and live tuning off, and the remote
        // settings are an empty JSON object instead of null.
        Assert.True(game.GameSettings.TrackProgress);
        Assert.False(game.GameSettings.LiveTuneEnabled);
        Assert.Equal("{}", game.RemoteSettingsJson);
        Assert.Equal(CommandLineOptions.DefaultPort, options.Port);
    }

    [Fact]
    public void Every_setting_may_come_from_the_environment_and_the_command_line_wins()
    {
        var environment = new Dictionary<string, string>
        {
            ["GMSERVER_DATA_DIR"] = "/srv/gm",
            ["GMSERVER_PORT"] = "6000",
            ["GMSERVER_BIND"] = "0.0.0.0",
            ["GMSERVER_TRUSTED_PROXY"] = "10.0.0.5",
            ["GMSERVER_GAME_ID"] = "7",
            ["GMSERVER_SECRET_KEY"] = "key-from-environment",
            ["GMSERVER_ADMIN_TOKEN"] = "token-from-environment",
            ["GMSERVER_QUALITY_SETTING"] = "4",
        };

        // The port is given in both places, 6000 in the environment and 7000 as an argument, and
        // the argument wins. The other values have no argument and come from the environment.
        var options = CommandLineOptions.Parse(["--port", "7000"], name => environment.GetValueOrDefault(name)).ToServerOptions(_ => { });

        Assert.Equal("/srv/gm", options.DataDirectory);
        Assert.Equal(7000, options.Port);
        Assert.Equal(System.Net.IPAddress.Any, options.BindAddress);
        Assert.Equal(System.Net.IPAddress.Parse("10.0.0.5"), options.TrustedProxy);
        Assert.Equal("token-from-environment", options.AdminToken);
        var game = Assert.Single(options.Games);
        Assert.Equal((7, "key-from-environment", 4), (game.GameId, game.SecretKey, game.QualitySetting));
        // A bad value from the environment is named by its option.
        var failure = Assert.Throws<CommandLineException>(() => CommandLineOptions.Parse([], name => name switch { "GMSERVER_PORT" => "many", "GMSERVER_DATA_DIR" => "/srv/gm", _ => null }));
        // The message names the option and not the variable, so bad values read the same from
        // either source.
        Assert.Contains("--port", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first string of a row is text the message must contain and the rest are the arguments;
    /// the first row passes none. Port 70000 is a number but lies above 65535, the highest port. A
    /// game id and its secret key must come together, so each is tried without the other, and "3"
    /// lacks the second half of an A/B pair.
    /// </summary>
    [Theory]
    [InlineData("Give --data-dir PATH or --postgres CONNSTRING.")]
    [InlineData("--port: \"70000\"", "--data-dir", "/tmp", "--port", "70000")]
    [InlineData("--game-id needs the game's secret key", "--data-dir", "/tmp", "--game-id", "4")]
    [InlineData("need --game-id N", "--data-dir", "/tmp", "--secret-key", "k")]
    [InlineData("--ab-test: \"3\"", "--data-dir", "/tmp", "--game-id", "4", "--secret-key", "k", "--ab-test", "3")]
    [InlineData("--remote-settings: /nonexistent/remote.json cannot be read", "--data-dir", "/tmp", "--game-id", "4", "--secret-key", "k", "--remote-settings", "/nonexistent/remote.json")]
    [InlineData("--data-dir needs a value.", "--data-dir")]
    [InlineData("Unknown argument: --verbose", "--verbose")]
    public void Bad_arguments_are_named(string expected, params string[] args)
    {
        // Parse itself must throw, before any server options are built, so a bad argument or
        // unreadable settings file is reported up front.
        var failure = Assert.Throws<CommandLineException>(() => CommandLineOptions.Parse(args, NoEnvironment));

        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }
}
