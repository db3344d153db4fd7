using System.Data.Common;
using System.Globalization;

namespace Tavizo.Backend.Store;

/// <summary>
/// The store's schema, as the steps that built it. A file records the last step it has had; opening
/// it runs the later steps, so a newer game opens an older file, and a file from a newer game than
/// this one is left alone. Steps are only ever added at the end, never changed.
/// </summary>
/// <remarks>
/// Types and statements are the common ground of SQLite and PostgreSQL: texts, 64-bit integers,
/// times as Unix milliseconds, bytes as base64 text. The tree's paths are compared byte by byte, which
/// the tree's prefix reads rely on: their column is written <see cref="SqlDialect.BytewiseTextMark"/>,
/// which each dialect spells its own way (plain TEXT for SQLite, so a file's steps read as they always did).
/// </remarks>
internal static class StoreMigrations
{
    private static readonly string[][] Steps =
    {
        // 1: accounts and the database tree, one row per leaf keyed by its full path.
        new[]
        {
            """
            CREATE TABLE accounts (
                id TEXT PRIMARY KEY,
                email TEXT NOT NULL,
                email_key TEXT UNIQUE,
                password_algorithm TEXT,
                password_iterations INTEGER,
                password_salt TEXT,
                password_hash TEXT,
                provider_issuer TEXT,
                provider_subject TEXT,
                display_name TEXT NOT NULL,
                photo_url TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                UNIQUE (provider_issuer, provider_subject)
            )
            """,
            "CREATE TABLE tree_leaves (path BYTEWISE_TEXT PRIMARY KEY, value TEXT NOT NULL)",
        },
        // 2: password resets, with a session generation that a reset raises to end earlier
        // sign-ins, and the installations' push tokens.
        new[]
        {
            "ALTER TABLE accounts ADD COLUMN session_generation BIGINT NOT NULL DEFAULT 0",
            """
            CREATE TABLE reset_codes (
                code_hash TEXT PRIMARY KEY,
                account_id TEXT NOT NULL REFERENCES accounts (id),
                expires_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX reset_codes_account ON reset_codes (account_id)",
            "CREATE TABLE installations (token TEXT PRIMARY KEY, created_at BIGINT NOT NULL)",
        },
        // 3: a server's sign-in sessions. The refresh token is kept only as its hash and changes at
        // every refresh; the session holds while the account's generation is the one it was made at.
        new[]
        {
            """
            CREATE TABLE sessions (
                id TEXT PRIMARY KEY,
                account_id TEXT NOT NULL REFERENCES accounts (id),
                refresh_hash TEXT NOT NULL UNIQUE,
                generation BIGINT NOT NULL,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX sessions_account ON sessions (account_id)",
        },
        // 4: what a server kept as files of its own folder, so that every server over one database
        // serves the same: the remote configuration, the storage's files (bytes as base64, with their
        // size, so that an oversized file is refused before it is read) and the web pages' keys.
        new[]
        {
            "CREATE TABLE config (key BYTEWISE_TEXT PRIMARY KEY, value TEXT NOT NULL)",
            "CREATE TABLE storage_files (path BYTEWISE_TEXT PRIMARY KEY, size BIGINT NOT NULL, bytes TEXT NOT NULL)",
            "CREATE TABLE page_keys (name TEXT PRIMARY KEY, xml TEXT NOT NULL)",
        },
        // 5: what several servers over one database must count and sign alike, and passwords as one
        // self-describing text. The attempts of a key (an address, an account) are counted per fixed
        // window; the access tokens' signing keys are kept with the id their tokens name. The older
        // PBKDF2 hashes move into the new column in that text form, and their old columns are emptied.
        new[]
        {
            "ALTER TABLE accounts ADD COLUMN password TEXT",
            "UPDATE accounts SET password = '$' || password_algorithm || '$i=' || password_iterations || '$' || password_salt || '$' || password_hash " +
                "WHERE password_hash IS NOT NULL",
            "UPDATE accounts SET password_algorithm = NULL, password_iterations = NULL, password_salt = NULL, password_hash = NULL",
            """
            CREATE TABLE attempts (
                attempt_key TEXT NOT NULL,
                window_start BIGINT NOT NULL,
                count BIGINT NOT NULL,
                PRIMARY KEY (attempt_key, window_start)
            )
            """,
            "CREATE INDEX attempts_window ON attempts (window_start)",
            "CREATE TABLE signing_keys (kid TEXT PRIMARY KEY, secret TEXT NOT NULL, created_at BIGINT NOT NULL)",
        },
        // 6: the fields of a board's entries that are not on it (without a score yet, or trimmed off),
        // kept aside for the score that brings their entry onto the board.
        new[]
        {
            """
            CREATE TABLE board_fields (
                board BYTEWISE_TEXT NOT NULL,
                player BYTEWISE_TEXT NOT NULL,
                field TEXT NOT NULL,
                value TEXT NOT NULL,
                PRIMARY KEY (board, player, field)
            )
            """,
        },
        // 7: what bounds one account: the tree writes it made in the current minute, counted where
        // every server sees them, and the boards the operator opened beside the game's own.
        new[]
        {
            "CREATE TABLE write_counts (account_id TEXT PRIMARY KEY, window_start BIGINT NOT NULL, writes BIGINT NOT NULL)",
            "CREATE TABLE boards (name BYTEWISE_TEXT PRIMARY KEY, created_at BIGINT NOT NULL)",
        },
        // 8: checked survival runs. A ticket's run id once its run was accepted, kept until the ticket
        // expires, so that no server takes the run twice; the replay of each entry's checked run (bytes as
        // base64), kept while the entry stands with the score it made.
        new[]
        {
            "CREATE TABLE used_run_tickets (run_id TEXT PRIMARY KEY, expires_at BIGINT NOT NULL)",
            "CREATE INDEX used_run_tickets_expiry ON used_run_tickets (expires_at)",
            """
            CREATE TABLE kept_runs (
                board BYTEWISE_TEXT NOT NULL,
                player BYTEWISE_TEXT NOT NULL,
                tag TEXT NOT NULL,
                score BIGINT NOT NULL,
                bytes TEXT NOT NULL,
                PRIMARY KEY (board, player)
            )
            """,
            "CREATE INDEX kept_runs_player ON kept_runs (player)",
        },
    };

    public static int LatestVersion => Steps.Length;

    /// <summary>The version a store has; null for a database that holds no store yet (and so would be
    /// made by <see cref="Apply"/>).</summary>
    public static int? VersionOf(DbConnection connection)
    {
        bool made = SqlDialect.Of(connection) == SqlDialect.Sqlite
            ? Sql.Scalar(connection, null, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'") != null
            : Sql.Scalar(connection, null, "SELECT to_regclass('schema_version') IS NOT NULL") is true;
        return made ? Convert.ToInt32(Sql.Scalar(connection, null, "SELECT MAX(version) FROM schema_version") ?? 0L, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>Brings the store up to <paramref name="upTo"/> in one transaction; gives the version
    /// it had. A store newer than this game is left as it was.</summary>
    public static int Apply(DbConnection connection, int upTo = -1)
    {
        if (upTo < 0) upTo = LatestVersion;
        var dialect = SqlDialect.Of(connection);
        using var transaction = connection.BeginTransaction();
        if (dialect.MigrationLock is { } takeLock) Sql.Execute(connection, transaction, takeLock);
        Sql.Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        int version = Convert.ToInt32(Sql.Scalar(connection, transaction, "SELECT MAX(version) FROM schema_version") ?? 0L, CultureInfo.InvariantCulture);
        if (version > LatestVersion) throw new StoreTooNewException(version, LatestVersion);
        for (int step = version + 1; step <= upTo; step++)
            foreach (var statement in Steps[step - 1])
                Sql.Execute(connection, transaction, dialect.Schema(statement));
        if (upTo > version)
        {
            Sql.Execute(connection, transaction, "DELETE FROM schema_version");
            Sql.Execute(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", upTo));
        }
        transaction.Commit();
        return version;
    }
}
