namespace ConvoyRush.GmServer.Storage;

/// <summary>
/// The one description of the database: numbered migrations, applied in order at start and never
/// edited once shipped (a change is a new migration). "{identity}" stands for the dialect's own
/// self-numbering key column; times are Unix milliseconds, flags 0 or 1.
/// </summary>
internal static class Schema
{
    public static readonly IReadOnlyList<string[]> Migrations =
    [
        // 1: games, players and what the reports bring.
        [
            """
            CREATE TABLE games (
                game_id INTEGER PRIMARY KEY,
                key_salt TEXT NOT NULL,
                key_hash TEXT NOT NULL,
                game_settings TEXT NOT NULL,
                remote_settings TEXT NOT NULL,
                quality_setting INTEGER NULL,
                quality_by_device_model TEXT NOT NULL,
                ab_test_id INTEGER NULL,
                ab_test_groups INTEGER NULL,
                updated_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE players (
                player_id {identity},
                game_id INTEGER NOT NULL,
                device_id TEXT NOT NULL,
                platform INTEGER NOT NULL,
                environment INTEGER NOT NULL,
                user_age INTEGER NOT NULL,
                lang TEXT NOT NULL,
                device_model TEXT NOT NULL,
                device_os TEXT NOT NULL,
                client_version DOUBLE PRECISION NOT NULL,
                advertiser_id TEXT NULL,
                ref_source TEXT NOT NULL,
                adjust_id TEXT NOT NULL,
                push_token TEXT NULL,
                ab_test_id INTEGER NULL,
                ab_test_group INTEGER NULL,
                created_at BIGINT NOT NULL,
                last_seen_at BIGINT NOT NULL,
                UNIQUE (game_id, device_id))
            """,
            """
            CREATE TABLE progress_reports (
                id {identity},
                game_id INTEGER NOT NULL,
                player_id BIGINT NOT NULL,
                step_name TEXT NOT NULL,
                step_count INTEGER NOT NULL,
                step_duration INTEGER NOT NULL,
                status INTEGER NOT NULL,
                received_at BIGINT NOT NULL)
            """,
            "CREATE INDEX progress_reports_player ON progress_reports (game_id, player_id)",
            """
            CREATE TABLE sessions (
                id {identity},
                game_id INTEGER NOT NULL,
                player_id BIGINT NOT NULL,
                duration INTEGER NOT NULL,
                rewarded_watched INTEGER NOT NULL,
                interstitial_watched INTEGER NOT NULL,
                banner_watched INTEGER NOT NULL,
                received_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE session_records (
                game_id INTEGER NOT NULL,
                record_key TEXT NOT NULL,
                player_id BIGINT NOT NULL,
                duration INTEGER NOT NULL,
                impression_data TEXT NOT NULL,
                received_at BIGINT NOT NULL,
                acknowledged_at BIGINT NULL,
                PRIMARY KEY (game_id, record_key))
            """,
            """
            CREATE TABLE payments (
                id {identity},
                game_id INTEGER NOT NULL,
                player_id BIGINT NOT NULL,
                is_subscription INTEGER NOT NULL,
                receipt TEXT NOT NULL,
                price TEXT NULL,
                currency TEXT NULL,
                user_initiated INTEGER NOT NULL,
                received_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE performance_reports (
                id {identity},
                game_id INTEGER NOT NULL,
                device_model TEXT NOT NULL,
                device_os TEXT NOT NULL,
                quality_setting INTEGER NOT NULL,
                initial_fps INTEGER NOT NULL,
                final_fps INTEGER NOT NULL,
                received_at BIGINT NOT NULL)
            """,
        ],

        // 2: the analytics collector's design events, stored once per player and key.
        [
            """
            CREATE TABLE design_events (
                game_id INTEGER NOT NULL,
                player_id BIGINT NOT NULL,
                event_key BIGINT NOT NULL,
                event_id TEXT NOT NULL,
                client_time BIGINT NOT NULL,
                received_at BIGINT NOT NULL,
                PRIMARY KEY (game_id, player_id, event_key))
            """,
            "CREATE INDEX design_events_by_id ON design_events (game_id, event_id)",
        ],

        // 3: a session record is one by its key together with its content (the client can make two
        // records with one key within a second), so a record sent again is stored once and a second
        // record under the same key is stored too. Earlier rows were one per key: their content
        // hash is left empty.
        [
            """
            CREATE TABLE session_records_by_content (
                game_id INTEGER NOT NULL,
                record_key TEXT NOT NULL,
                content_hash TEXT NOT NULL,
                player_id BIGINT NOT NULL,
                duration INTEGER NOT NULL,
                impression_data TEXT NOT NULL,
                received_at BIGINT NOT NULL,
                acknowledged_at BIGINT NULL,
                PRIMARY KEY (game_id, record_key, content_hash))
            """,
            """
            INSERT INTO session_records_by_content
                (game_id, record_key, content_hash, player_id, duration, impression_data, received_at, acknowledged_at)
            SELECT game_id, record_key, '', player_id, duration, impression_data, received_at, acknowledged_at FROM session_records
            """,
            "DROP TABLE session_records",
            "ALTER TABLE session_records_by_content RENAME TO session_records",
            "CREATE INDEX session_records_player ON session_records (game_id, player_id)",
            "CREATE INDEX progress_reports_game_step ON progress_reports (game_id, step_name)",
        ],

        // 4: the UTC days (numbered from 1970-01-01) on which each player registered or reported,
        // for retention; sessions counts the registrations (game starts) of that day. Earlier data
        // gives the days it still shows: first and last registration and each report's day.
        [
            """
            CREATE TABLE player_days (
                game_id INTEGER NOT NULL,
                player_id BIGINT NOT NULL,
                day BIGINT NOT NULL,
                sessions INTEGER NOT NULL,
                PRIMARY KEY (game_id, player_id, day))
            """,
            "INSERT INTO player_days (game_id, player_id, day, sessions) SELECT game_id, player_id, created_at / 86400000, 1 FROM players",
            """
            INSERT INTO player_days (game_id, player_id, day, sessions)
            SELECT DISTINCT game_id, player_id, day, 0 FROM (
                SELECT game_id, player_id, last_seen_at / 86400000 AS day FROM players
                UNION SELECT game_id, player_id, received_at / 86400000 FROM progress_reports
                UNION SELECT game_id, player_id, received_at / 86400000 FROM sessions
                UNION SELECT game_id, player_id, received_at / 86400000 FROM session_records
                UNION SELECT game_id, player_id, received_at / 86400000 FROM payments
                UNION SELECT game_id, player_id, received_at / 86400000 FROM design_events) AS seen
            WHERE true
            ON CONFLICT (game_id, player_id, day) DO NOTHING
            """,
        ],
    ];

    /// <summary>A migration statement in the given dialect.</summary>
    public static string Render(string statement, SqlDialect dialect) =>
        statement.Replace("{identity}", dialect.IdentityColumn, StringComparison.Ordinal);
}
