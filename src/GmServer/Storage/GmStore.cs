using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using ConvoyRush.Gm.Protocol;

namespace ConvoyRush.GmServer.Storage;

/// <summary>
/// Every query the server makes, in SQL that both dialects speak, with parameters only. Writes go
/// through <see cref="GmDatabase.WriteAsync"/>; reads take a pooled connection of their own.
/// </summary>
internal sealed class GmStore(GmDatabase database, TimeProvider time)
{
    private const string GameColumns =
        "game_id, key_salt, key_hash, game_settings, remote_settings, quality_setting, quality_by_device_model, ab_test_id, ab_test_groups";

    private const long MillisecondsPerDay = 86_400_000;

    private readonly ActiveDays _activeDays = new();

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Today's UTC day, numbered from 1970-01-01 as the report's days are.</summary>
    private long Today => Now / MillisecondsPerDay;

    public Task SaveGameAsync(StoredGame game, CancellationToken cancellationToken) => WriteAsync(async (session, token) =>
    {
        var command = session.Command(
            $"""
            INSERT INTO games ({GameColumns}, updated_at)
            VALUES (@gameId, @keySalt, @keyHash, @gameSettings, @remoteSettings, @qualitySetting, @qualityByModel, @abTestId, @abTestGroups, @now)
            ON CONFLICT (game_id) DO UPDATE SET
                key_salt = excluded.key_salt, key_hash = excluded.key_hash,
                game_settings = excluded.game_settings, remote_settings = excluded.remote_settings,
                quality_setting = excluded.quality_setting, quality_by_device_model = excluded.quality_by_device_model,
                ab_test_id = excluded.ab_test_id, ab_test_groups = excluded.ab_test_groups, updated_at = excluded.updated_at
            """);
        command.Add("@gameId", game.GameId);
        command.Add("@keySalt", game.KeySalt);
        command.Add("@keyHash", game.KeyHash);
        command.Add("@gameSettings", game.GameSettings);
        command.Add("@remoteSettings", game.RemoteSettings);
        command.Add("@qualitySetting", game.QualitySetting);
        command.Add("@qualityByModel", game.QualityByDeviceModel);
        command.Add("@abTestId", game.AbTestId);
        command.Add("@abTestGroups", game.AbTestGroups);
        command.Add("@now", Now);
        await session.NonQueryAsync(command, token);
    }, cancellationToken, game.GameId);

    /// <summary>Reads from the database once: it throws when the database cannot be reached or read.</summary>
    public async Task CheckReadableAsync(CancellationToken cancellationToken)
    {
        await using var command = database.Source.CreateCommand("SELECT COUNT(*) FROM schema_migrations");
        await command.ExecuteScalarAsync(cancellationToken);
    }

    public async Task<StoredGame?> FindGameAsync(int gameId, CancellationToken cancellationToken)
    {
        await using var command = database.Source.CreateCommand($"SELECT {GameColumns} FROM games WHERE game_id = @gameId");
        command.Add("@gameId", gameId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadGame(reader) : null;
    }

    public async Task<IReadOnlyList<StoredGame>> AllGamesAsync(CancellationToken cancellationToken)
    {
        await using var command = database.Source.CreateCommand($"SELECT {GameColumns} FROM games");
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var games = new List<StoredGame>();
        while (await reader.ReadAsync(cancellationToken))
            games.Add(ReadGame(reader));
        return games;
    }

    private static StoredGame ReadGame(DbDataReader reader) => new(
        Convert.ToInt32(reader.GetValue(0)), reader.GetString(1), reader.GetString(2), reader.GetString(3),
        reader.GetString(4), reader.GetNullableInt32(5), reader.GetString(6), reader.GetNullableInt32(7),
        reader.GetNullableInt32(8));

    /// <summary>
    /// The player of this installation: created on its first registration, the same one on every
    /// later one. One statement, so concurrent registrations of one device (even through several
    /// servers on one database) meet on the unique key and all get the one id. The A/B-test
    /// assignment is taken when the player has none for the game's current test, and kept otherwise.
    /// </summary>
    public async Task<RegisteredPlayer> RegisterAsync(PlayerRegistration registration, int? abTestId, int? abTestGroup,
        CancellationToken cancellationToken)
    {
        var day = Today;
        var player = await database.WriteAsync(async (session, token) =>
        {
            var registered = await UpsertPlayerAsync(session, registration, abTestId, abTestGroup, token);
            var command = session.Command(
                """
                INSERT INTO player_days (game_id, player_id, day, sessions) VALUES (@gameId, @playerId, @day, 1)
                ON CONFLICT (game_id, player_id, day) DO UPDATE SET sessions = player_days.sessions + 1
                """);
            command.Add("@gameId", registration.GameId);
            command.Add("@playerId", registered.PlayerId);
            command.Add("@day", day);
            await session.NonQueryAsync(command, token, last: true);
            return registered;
        }, cancellationToken, string.GetHashCode(registration.DeviceId, StringComparison.Ordinal));
        _activeDays.Remember(registration.GameId, player.PlayerId, day);
        return player;
    }

    private async Task<RegisteredPlayer> UpsertPlayerAsync(SqlSession session, PlayerRegistration registration, int? abTestId, int? abTestGroup,
        CancellationToken token)
    {
        const string newTest = "(excluded.ab_test_id IS NOT NULL AND (players.ab_test_id IS NULL OR players.ab_test_id <> excluded.ab_test_id))";
        var command = session.Command(
            $"""
            INSERT INTO players (game_id, device_id, platform, environment, user_age, lang, device_model, device_os,
                client_version, advertiser_id, ref_source, adjust_id, ab_test_id, ab_test_group, created_at, last_seen_at)
            VALUES (@gameId, @deviceId, @platform, @environment, @userAge, @lang, @deviceModel, @deviceOs,
                @clientVersion, @advertiserId, @refSource, @adjustId, @abTestId, @abTestGroup, @now, @now)
            ON CONFLICT (game_id, device_id) DO UPDATE SET
                platform = excluded.platform, environment = excluded.environment, user_age = excluded.user_age,
                lang = excluded.lang, device_model = excluded.device_model, device_os = excluded.device_os,
                client_version = excluded.client_version,
                advertiser_id = COALESCE(excluded.advertiser_id, players.advertiser_id),
                ref_source = excluded.ref_source, adjust_id = excluded.adjust_id,
                ab_test_id = CASE WHEN {newTest} THEN excluded.ab_test_id ELSE players.ab_test_id END,
                ab_test_group = CASE WHEN {newTest} THEN excluded.ab_test_group ELSE players.ab_test_group END,
                last_seen_at = excluded.last_seen_at
            RETURNING player_id, ab_test_id, ab_test_group
            """);
        command.Add("@gameId", registration.GameId);
        command.Add("@deviceId", registration.DeviceId);
        command.Add("@platform", registration.Platform);
        command.Add("@environment", registration.Environment);
        command.Add("@userAge", registration.UserAge);
        command.Add("@lang", registration.Lang);
        command.Add("@deviceModel", registration.DeviceModel);
        command.Add("@deviceOs", registration.DeviceOs);
        command.Add("@clientVersion", registration.ClientVersion);
        command.Add("@advertiserId", registration.AdvertiserId);
        command.Add("@refSource", registration.RefSource);
        command.Add("@adjustId", registration.AdjustId);
        command.Add("@abTestId", abTestId);
        command.Add("@abTestGroup", abTestGroup);
        command.Add("@now", Now);
        var row = await session.FirstRowAsync(command, token) ?? throw new InvalidOperationException("The player upsert returned no row.");
        return new RegisteredPlayer(Convert.ToInt64(row[0]), DbCommandExtensions.NullableInt32(row[1]), DbCommandExtensions.NullableInt32(row[2]));
    }

    private static readonly PlayerRowsInsert ProgressInsert = new(
        "progress_reports (game_id, player_id, step_name, step_count, step_duration, status, received_at)", columns: 4);

    private static readonly PlayerRowsInsert SessionInsert = new(
        "sessions (game_id, player_id, duration, rewarded_watched, interstitial_watched, banner_watched, received_at)", columns: 4);

    private static readonly PlayerRowsInsert SessionRecordInsert = new(
        "session_records (game_id, player_id, record_key, content_hash, duration, impression_data, received_at)", columns: 4,
        "ON CONFLICT (game_id, record_key, content_hash) DO NOTHING");

    private static readonly PlayerRowsInsert PaymentInsert = new(
        "payments (game_id, player_id, is_subscription, receipt, price, currency, user_initiated, received_at)", columns: 5);

    private static readonly PlayerRowsInsert DesignEventInsert = new(
        "design_events (game_id, player_id, event_key, event_id, client_time, received_at)", columns: 3,
        "ON CONFLICT (game_id, player_id, event_key) DO NOTHING");

    /// <summary>
    /// Stores a batch of progress records all together or not at all; false (and nothing stored)
    /// when the game has no such player.
    /// </summary>
    public Task<bool> AddProgressAsync(int gameId, long playerId, IReadOnlyList<ProgressRecord> records, CancellationToken cancellationToken) =>
        AddPlayerRowsAsync(ProgressInsert, gameId, playerId, records, (command, record, row) =>
        {
            command.Add(ProgressInsert.Name(row, 0), record.StepName);
            command.Add(ProgressInsert.Name(row, 1), record.StepCount);
            command.Add(ProgressInsert.Name(row, 2), record.StepDuration);
            command.Add(ProgressInsert.Name(row, 3), record.Status);
        }, cancellationToken);

    public Task<bool> AddSessionAsync(int gameId, long playerId, SessionReport report, CancellationToken cancellationToken) =>
        AddPlayerRowsAsync(SessionInsert, gameId, playerId, [report], (command, session, row) =>
        {
            command.Add(SessionInsert.Name(row, 0), session.Duration);
            command.Add(SessionInsert.Name(row, 1), session.RewardedWatched);
            command.Add(SessionInsert.Name(row, 2), session.InterstitialWatched);
            command.Add(SessionInsert.Name(row, 3), session.BannerWatched);
        }, cancellationToken);

    /// <summary>
    /// Stores session records by their key and content. The client sends a record again until it
    /// hears an HTTP 200, so a record already stored is taken without storing it twice; two records
    /// that share a key (made within one second) but differ are both kept.
    /// </summary>
    public Task<bool> AddSessionRecordsAsync(int gameId, long playerId, IReadOnlyList<SessionDataRecord> records,
        CancellationToken cancellationToken) =>
        AddPlayerRowsAsync(SessionRecordInsert, gameId, playerId, records, (command, record, row) =>
        {
            command.Add(SessionRecordInsert.Name(row, 0), record.Key);
            command.Add(SessionRecordInsert.Name(row, 1), ContentHash(record));
            command.Add(SessionRecordInsert.Name(row, 2), record.Duration);
            command.Add(SessionRecordInsert.Name(row, 3), record.ImpressionData);
        }, cancellationToken);
    /// <summary>What tells two records of one key apart: a hash of their seconds and impressions.</summary>
    private static string ContentHash(SessionDataRecord record) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(
            record.Duration.ToString(CultureInfo.InvariantCulture) + "\n" + record.ImpressionData)));

    /// <summary>Marks the records the client has heard confirmed; keys the server never took are ignored.</summary>
    public Task AcknowledgeSessionRecordsAsync(int gameId, IReadOnlyList<string> keys, CancellationToken cancellationToken) =>
        WriteAsync(async (session, token) =>
        {
            var now = Now;
            foreach (var key in keys)
            {
                var command = session.Command(
                    """
                    UPDATE session_records SET acknowledged_at = @now
                    WHERE game_id = @gameId AND record_key = @key AND acknowledged_at IS NULL
                    """);
                command.Add("@now", now);
                command.Add("@gameId", gameId);
                command.Add("@key", key);
                await session.NonQueryAsync(command, token);
            }
        }, cancellationToken, gameId);

    public Task<bool> AddPaymentAsync(int gameId, long playerId, PaymentReport payment, CancellationToken cancellationToken) =>
        AddPlayerRowsAsync(PaymentInsert, gameId, playerId, [payment], (command, report, row) =>
        {
            command.Add(PaymentInsert.Name(row, 0), report.IsSubscription ? 1 : 0);
            command.Add(PaymentInsert.Name(row, 1), report.Receipt);
            command.Add(PaymentInsert.Name(row, 2), report.Price);
            command.Add(PaymentInsert.Name(row, 3), report.Currency);
            command.Add(PaymentInsert.Name(row, 4), report.UserInitiated ? 1 : 0);
        }, cancellationToken);

    /// <summary>Sets one of the player's own columns; false when the game has no such player.</summary>
    public Task<bool> SetPushTokenAsync(int gameId, long playerId, string pushToken, CancellationToken cancellationToken) =>
        UpdatePlayerAsync(gameId, playerId, "push_token = @value", command => command.Add("@value", pushToken), cancellationToken);

    public Task<bool> SetAdvertiserIdAsync(int gameId, long playerId, string advertiserId, CancellationToken cancellationToken) =>
        UpdatePlayerAsync(gameId, playerId, "advertiser_id = @value", command => command.Add("@value", advertiserId), cancellationToken);

    public Task<bool> SetAbTestAsync(int gameId, long playerId, int abTestId, int abTestGroup, CancellationToken cancellationToken) =>
        UpdatePlayerAsync(gameId, playerId, "ab_test_id = @abTestId, ab_test_group = @abTestGroup", command =>
        {
            command.Add("@abTestId", abTestId);
            command.Add("@abTestGroup", abTestGroup);
        }, cancellationToken);

    private Task<bool> UpdatePlayerAsync(int gameId, long playerId, string assignments, Action<DbCommand> addValues,
        CancellationToken cancellationToken) => PlayerWriteAsync(gameId, playerId, locksRows: true, async (session, token, marked) =>
    {
        var command = session.Command(
            $"UPDATE players SET {assignments}, last_seen_at = @now WHERE game_id = @gameId AND player_id = @playerId");
        addValues(command);
        command.Add("@now", Now);
        command.Add("@gameId", gameId);
        command.Add("@playerId", playerId);
        return await session.NonQueryAsync(command, token, last: marked) > 0;
    }, cancellationToken);

    public Task AddPerformanceAsync(int gameId, PerformanceReport report, CancellationToken cancellationToken) =>
        WriteAsync(async (session, token) =>
        {
            var command = session.Command(
                """
                INSERT INTO performance_reports (game_id, device_model, device_os, quality_setting, initial_fps, final_fps, received_at)
                VALUES (@gameId, @deviceModel, @deviceOs, @qualitySetting, @initialFps, @finalFps, @now)
                """);
            command.Add("@gameId", gameId);
            command.Add("@deviceModel", report.DeviceModel);
            command.Add("@deviceOs", report.DeviceOs);
            command.Add("@qualitySetting", report.QualitySetting);
            command.Add("@initialFps", report.InitialFps);
            command.Add("@finalFps", report.FinalFps);
            command.Add("@now", Now);
            await session.NonQueryAsync(command, token);
        }, cancellationToken);

    /// <summary>
    /// Stores design events by the player's key for each. The client sends a batch again until it
    /// hears it was taken, so a key already stored is taken without storing it twice.
    /// </summary>
    public Task<bool> AddDesignEventsAsync(int gameId, long playerId, IReadOnlyList<DesignEventRecord> events, CancellationToken cancellationToken) =>
        AddPlayerRowsAsync(DesignEventInsert, gameId, playerId, events, (command, record, row) =>
        {
            command.Add(DesignEventInsert.Name(row, 0), record.Key);
            command.Add(DesignEventInsert.Name(row, 1), record.Id);
            command.Add(DesignEventInsert.Name(row, 2), record.Time);
        }, cancellationToken);

    /// <summary>
    /// Writes a player's rows with the check for the player folded in; false when the game has no
    /// such player. A player this server marked today is known to exist and is not checked again.
    /// Only when no row was inserted (none sent, or all stored before) is an unchecked player
    /// looked up on its own.
    /// </summary>
    private Task<bool> AddPlayerRowsAsync<T>(PlayerRowsInsert insert, int gameId, long playerId, IReadOnlyList<T> rows,
        Action<DbCommand, T, int> addValues, CancellationToken cancellationToken) => PlayerWriteAsync(gameId, playerId, insert.MeetsStoredRows, async (session, token, marked) =>
    {
        if (await insert.RunAsync(session, gameId, playerId, Now, rows, addValues, knownPlayer: marked, last: marked, token) > 0 || marked)
            return true;
        // A read, so it may come after the commit.
        var command = session.Command("SELECT COUNT(*) FROM players WHERE game_id = @gameId AND player_id = @playerId");
        command.Add("@gameId", gameId);
        command.Add("@playerId", playerId);
        return Convert.ToInt64((await session.FirstRowAsync(command, token))![0]) > 0;
    }, cancellationToken);

    /// <summary>
    /// A write of one player's, which is false when the game has no such player; in the same
    /// transaction the player is marked active today, unless this server did so already. A write
    /// that <paramref name="locksRows"/> another write of the player's may take too, or that marks
    /// the day, goes to the player's writer; one that only adds rows of its own goes to any. The
    /// work hears whether this server marked the player today: the player then exists (players are
    /// never deleted), and the work's own change is the write's last.
    /// </summary>
    private async Task<bool> PlayerWriteAsync(int gameId, long playerId, bool locksRows, Func<SqlSession, CancellationToken, bool, Task<bool>> work,
        CancellationToken cancellationToken)
    {
        var day = Today;
        var mark = !_activeDays.IsMarked(gameId, playerId, day);
        var known = await database.WriteAsync(async (session, token) =>
        {
            if (!await work(session, token, !mark))
                return false;
            if (mark)
            {
                var command = session.Command(
                    """
                    INSERT INTO player_days (game_id, player_id, day, sessions) VALUES (@gameId, @playerId, @day, 0)
                    ON CONFLICT (game_id, player_id, day) DO NOTHING
                    """);
                command.Add("@gameId", gameId);
                command.Add("@playerId", playerId);
                command.Add("@day", day);
                await session.NonQueryAsync(command, token, last: true);
            }
            return true;
        }, cancellationToken, locksRows || mark ? playerId : null);
        if (known && mark)
            _activeDays.Remember(gameId, playerId, day);
        return known;
    }

    private Task<bool> WriteAsync(Func<SqlSession, CancellationToken, Task> work, CancellationToken cancellationToken, long? key = null) =>
        database.WriteAsync(async (session, token) =>
        {
            await work(session, token);
            return true;
        }, cancellationToken, key);
}
