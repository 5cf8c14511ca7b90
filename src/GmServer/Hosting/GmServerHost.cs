using System.Data.Common;
using System.Diagnostics;
using ConvoyRush.GmServer.Endpoints;
using ConvoyRush.GmServer.Games;
using ConvoyRush.GmServer.Operations;
using ConvoyRush.GmServer.Report;
using ConvoyRush.GmServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.GmServer.Hosting;

/// <summary>
/// A running GM server, in this process. Start one with <see cref="StartAsync"/>; disposing it stops
/// the server and closes its database.
/// </summary>
public sealed class GmServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly GmDatabase _database;

    private GmServerHost(WebApplication app, GmDatabase database, string baseUrl)
    {
        _app = app;
        _database = database;
        BaseUrl = baseUrl;
    }

    /// <summary>The address clients post to, without trailing slash, e.g. "http://127.0.0.1:45123".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// Opens the database (applying its migrations), saves the configured games and starts listening.
    /// Throws <see cref="GmServerStartException"/> with a message for the operator when it cannot.
    /// </summary>
    public static async Task<GmServerHost> StartAsync(GmServerOptions options, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(options);
        var listening = false;
        var database = OpenDatabase(options, options.ExitBeforeCommit ? ExitIfListening : null);
        void ExitIfListening()
        {
            if (Volatile.Read(ref listening))
                Process.GetCurrentProcess().Kill();
        }
        try
        {
            var store = new GmStore(database, options.TimeProvider);
            var catalog = new GameCatalog(store, options.TimeProvider);
            // The database's work and the web host's set-up do not depend on each other: side by
            // side they take the time of the longer one, which the embedding game waits for.
            var preparing = Task.Run(() => PrepareAsync(options, database, store, catalog, cancellationToken), cancellationToken);
            WebApplication? app = null;
            try
            {
                app = Build(options, database, store, catalog);
                await preparing;
                await ListenAsync(app, options, cancellationToken);
                Volatile.Write(ref listening, true);
            }
            catch
            {
                // The database is closed below only once nothing works on it any more.
                await Task.WhenAny(preparing);
                if (app is not null)
                    await app.DisposeAsync();
                throw;
            }
            var baseUrl = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
                .Addresses.First().TrimEnd('/');
            ServerLog.Listening(app.Logger, baseUrl, database.Description, database.Dialect.Name, catalog.Count);
            return new GmServerHost(app, database, baseUrl);
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// The report page's figures as console tables, read from the database of <paramref name="options"/>
    /// (brought up to date first, so a new one reads as "no data yet"); nothing is listened on.
    /// </summary>
    public static async Task<string> ReportTextAsync(GmServerOptions options, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(options);
        await using var database = OpenDatabase(options, beforeCommit: null);
        try
        {
            await database.MigrateAsync(options.TimeProvider, cancellationToken);
            var today = DateOnly.FromDateTime(options.TimeProvider.GetUtcNow().UtcDateTime);
            return ReportTable.Render(await new ReportQueries(database).AllGamesAsync(today, cancellationToken));
        }
        catch (Exception exception) when (exception is DbException or IOException or UnauthorizedAccessException or TimeoutException)
        {
            throw new GmServerStartException(
                $"The GM server's {database.Dialect.Name} database ({database.Description}) cannot be read: {exception.Message}", exception);
        }
    }

    private static async Task ListenAsync(WebApplication app, GmServerOptions options, CancellationToken cancellationToken)
    {
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch (IOException exception)
        {
            // Typically the port is taken by another program.
            throw new GmServerStartException(
                $"The GM server cannot listen on {options.BindAddress}:{options.Port}: {exception.Message}", exception);
        }
    }

    private static GmDatabase OpenDatabase(GmServerOptions options, Action? beforeCommit)
    {
        if (options.PostgresConnectionString is not { } connectionString)
            return GmDatabase.OpenSqlite(CheckDataDirectory(options.DataDirectory), options.DatabaseTimeout, beforeCommit);
        try
        {
            return GmDatabase.OpenPostgres(connectionString, options.DatabaseTimeout, options.BatchWrites, beforeCommit);
        }
        catch (ArgumentException exception)
        {
            // The message names the bad keyword, never the password.
            throw new GmServerStartException($"The PostgreSQL connection string is not valid: {exception.Message}", exception);
        }
    }

    /// <summary>Checks the configured games, brings the schema up to date, saves the games and reads them all.</summary>
    private static async Task PrepareAsync(GmServerOptions options, GmDatabase database, GmStore store, GameCatalog catalog,
        CancellationToken cancellationToken)
    {
        var games = options.Games.Select(GameConfiguration.ToStored).ToList();
        try
        {
            await database.MigrateAsync(options.TimeProvider, cancellationToken);
        }
        catch (Exception exception) when (exception is DbException or IOException or UnauthorizedAccessException or TimeoutException)
        {
            throw new GmServerStartException(
                $"The GM server's {database.Dialect.Name} database ({database.Description}) cannot be opened: {exception.Message}", exception);
        }
        try
        {
            foreach (var game in games)
                await store.SaveGameAsync(game, cancellationToken);
            await catalog.LoadAllAsync(cancellationToken);
        }
        catch (Exception exception) when (exception is DbException or FormatException)
        {
            throw new GmServerStartException(
                $"The games in the GM server's database ({database.Description}) cannot be read or saved: {exception.Message}", exception);
        }
    }

    private static string CheckDataDirectory(string? dataDirectory)
    {
        if (string.IsNullOrWhiteSpace(dataDirectory))
            throw new GmServerStartException("The GM server needs a data folder (or a PostgreSQL connection string).");
        var full = Path.GetFullPath(dataDirectory);
        if (File.Exists(full))
            throw new GmServerStartException($"The GM server's data folder is a file, not a folder: {full}");
        if (!Directory.Exists(full))
            throw new GmServerStartException($"The GM server's data folder does not exist: {full}");
        try
        {
            _ = Directory.EnumerateFileSystemEntries(full).Any();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new GmServerStartException($"The GM server's data folder cannot be read: {full} ({exception.Message})", exception);
        }
        return full;
    }

    private static WebApplication Build(GmServerOptions options, GmDatabase database, GmStore store, GameCatalog catalog)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            EnvironmentName = Environments.Production,
            // The server reads no settings files; everything comes from the options.
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueLengthLimit = (int)Math.Min(options.MaxRequestBodyBytes, int.MaxValue);
            form.ValueCountLimit = 64;
            form.KeyLengthLimit = 64;
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            kestrel.Listen(options.BindAddress, options.Port);
        });
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(catalog);
        builder.Services.AddSingleton(new ReportQueries(database));
        builder.Services.AddSingleton(new ReportAccess(string.IsNullOrEmpty(options.AdminToken) ? null : options.AdminToken));
        builder.Services.AddSingleton<AdminGate>();
        builder.Services.AddSingleton(options.TimeProvider);
        builder.Services.AddSingleton(database.Metrics);
        if (options.EnableMetrics)
            builder.Services.AddSingleton<MetricsEndpoint>();

        var app = builder.Build();
        if (options.TrustedProxy is { } proxy)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            // Only the named proxy is believed, not the loopback networks trusted by default.
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        GmRoutes.Map(app);
        return app;
    }

    /// <summary>Stops taking requests, lets running ones finish and closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _database.DisposeAsync();
    }
}
