/*
 * Runs a SQLite-backed server with a collecting logger at Trace level and sends it a valid
 * registration, an initialize form with a wrong key and a progress update with a malformed value.
 * It then searches the log lines and the stored files for both keys. The log must first show the
 * refusal, so the absence checks run against a log that did record it.
 */
using System.Text;
using ConvoyRush.Gm.Protocol;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.GmServer.Tests;

/// <summary>Neither the game's key nor a wrong key a client sent ends up in a log line or in the database.</summary>
public sealed class SecretKeyTests
{
    [Fact]
    public async Task Keys_never_reach_the_log_or_the_database()
    {
        const string wrongKey = "wrong-key-5d0b7e";
        var log = new CollectingLoggerProvider();
        // The lambda returns new options, so the folder and games have to be carried over by hand.
        var server = await TestServer.StartSqliteAsync(options => new()
        {
            DataDirectory = options.DataDirectory,
            Games = options.Games,
            ConfigureLogging = logging => logging.AddProvider(log).SetMinimumLevel(LogLevel.Trace),
        });
        await using (server)
        {
            var playerId = await server.RegisterAsync("device-1");
            var wrong = TestServer.InitializeForm("device-2")
                .Select(field => field.Key == GmFields.SecretKey ? new KeyValuePair<string, string>(field.Key, wrongKey) : field);
            (await server.PostAsync(GmEndpoints.Initialize.Path, wrong)).AssertRefused(System.Net.HttpStatusCode.Unauthorized, ServerReturnCode.WrongSecretKey);
            await server.PostAsync(GmEndpoints.UpdatePlayerProgress.Path, TestServer.Form((GmFields.PlayerId, playerId.ToString(System.Globalization.CultureInfo.InvariantCulture)), (GmFields.Progress, "oops")));
            // The server is stopped before its files are read; the folder itself stays until
            // disposal.
            await server.StopAsync();

            Assert.Contains(log.Lines, line => line.Contains("secret key does not match", StringComparison.Ordinal) || line.Contains("WrongSecretKey", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Lines, line => line.Contains(TestServer.SecretKey, StringComparison.Ordinal) || line.Contains(wrongKey, StringComparison.Ordinal));
            foreach (var file in Directory.GetFiles(server.DataFolder!))
            {
                var bytes = await File.ReadAllBytesAsync(file);
                Assert.True(IndexOf(bytes, Encoding.UTF8.GetBytes(TestServer.SecretKey)) < 0, $"{Path.GetFileName(file)} holds the secret key");
                Assert.True(IndexOf(bytes, Encoding.UTF8.GetBytes(wrongKey)) < 0, $"{Path.GetFileName(file)} holds the wrong key");
            }
        }
    }

    /// <summary>
    /// Gives -1 when nothing matches, and 0 for a match at the very start, hence the callers' test
    /// for below zero.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
