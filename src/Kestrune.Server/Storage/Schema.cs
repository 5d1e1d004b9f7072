namespace Kestrune.Server.Storage;

/// <summary>
/// The tables, created when missing at every start. A feature that needs a table of its own adds its
/// statements here (always "IF NOT EXISTS", so that an older file simply gains them).
/// </summary>
internal static class Schema
{
    /// <summary>
    /// The player sections' table: rows by a row id, found through the index of their account and section. Its rows
    /// were first the keys of that index themselves (a table without row ids): a search compares whole keys, so every
    /// section of more than about 1 KB (the items, the quests) was read in full from its overflow pages at each step of
    /// every search that met it, and rewritten with them at every update. A row of the table keeps up to about 4 KB on
    /// its page, and its index holds only the account, the section and the row id.
    /// </summary>
    public const string PlayerSectionsColumns =
        """
        (
            id INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            section TEXT NOT NULL,
            json TEXT NOT NULL,
            UNIQUE (account_id, section)
        );
        """;

    /// <summary>Whether the connection's file still holds the player sections as a table without row ids.</summary>
    public static bool HasEarlierPlayerSections(Microsoft.Data.Sqlite.SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'player_sections';";
        return cmd.ExecuteScalar() is string sql && sql.Contains("WITHOUT ROWID", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Moves the player sections of an earlier file into the table of row ids, every row as it was, in one transaction
    /// (a failure leaves the file as it was). Foreign keys are not checked while the rows move: they are the rows the
    /// file held, and a row the earlier table kept is not lost on the way.
    /// </summary>
    public static void MoveEarlierPlayerSections(Microsoft.Data.Sqlite.SqliteConnection connection)
    {
        if (!HasEarlierPlayerSections(connection)) return;
        Run(connection, "PRAGMA foreign_keys=OFF;");
        try
        {
            RunInOneTransaction(connection, new[]
            {
                "CREATE TABLE player_sections_by_row " + PlayerSectionsColumns,
                // In the index's order, so that a player's rows lie together as they did.
                "INSERT INTO player_sections_by_row (account_id, section, json) SELECT account_id, section, json FROM player_sections ORDER BY account_id, section;",
                "DROP TABLE player_sections;",
                "ALTER TABLE player_sections_by_row RENAME TO player_sections;",
            });
        }
        finally
        {
            Run(connection, "PRAGMA foreign_keys=ON;");
        }
    }

    /// <summary>Runs the statements in one transaction: all of them take effect, or none.</summary>
    public static void RunInOneTransaction(Microsoft.Data.Sqlite.SqliteConnection connection, IEnumerable<string> statements)
    {
        using var tx = connection.BeginTransaction();
        foreach (var statement in statements)
        {
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = statement;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    private static void Run(Microsoft.Data.Sqlite.SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static readonly string[] Statements =
    [
        """
        CREATE TABLE IF NOT EXISTS accounts (
            id INTEGER PRIMARY KEY,
            user_code TEXT NOT NULL UNIQUE,
            created_at INTEGER NOT NULL,
            deleted_at INTEGER,
            device_type INTEGER,
            device_id TEXT,
            device_name TEXT,
            os_name TEXT,
            app_version TEXT,
            lang_type INTEGER,
            device_token TEXT,
            last_login_at INTEGER,
            last_login_day INTEGER
        );
        """,
        """
        CREATE TABLE IF NOT EXISTS sessions (
            selector TEXT PRIMARY KEY,
            verifier_hash BLOB NOT NULL,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            created_at INTEGER NOT NULL,
            revoked_at INTEGER,
            revoked_reason INTEGER
        );
        """,
        "CREATE INDEX IF NOT EXISTS sessions_by_account ON sessions(account_id);",
        "CREATE TABLE IF NOT EXISTS player_sections " + PlayerSectionsColumns,
        """
        CREATE TABLE IF NOT EXISTS transfer_codes (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
            code_hash BLOB NOT NULL,
            local_data TEXT,
            issued_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL,
            failed_tries INTEGER NOT NULL DEFAULT 0,
            locked_until INTEGER,
            used_at INTEGER,
            used_by_selector TEXT,
            confirmed_at INTEGER
        );
        """,
        """
        CREATE TABLE IF NOT EXISTS received_items (
            id INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            category INTEGER NOT NULL,
            item_type INTEGER NOT NULL,
            item_id INTEGER NOT NULL,
            item_num INTEGER NOT NULL,
            message TEXT NOT NULL,
            received_at INTEGER NOT NULL
        );
        """,
        """
        CREATE TABLE IF NOT EXISTS presents (
            id INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            name TEXT NOT NULL,
            message TEXT NOT NULL,
            item_type INTEGER NOT NULL,
            item_id INTEGER NOT NULL,
            item_num INTEGER NOT NULL,
            started_at INTEGER NOT NULL,
            expired_at INTEGER NOT NULL,
            received_at INTEGER,
            expiry_logged INTEGER NOT NULL DEFAULT 0
        );
        """,
        "CREATE INDEX IF NOT EXISTS presents_by_account ON presents(account_id, started_at);",
        "CREATE INDEX IF NOT EXISTS received_items_by_account ON received_items(account_id, received_at);",
        """
        CREATE TABLE IF NOT EXISTS login_bonus_progress (
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            loginbonus_id INTEGER NOT NULL,
            count INTEGER NOT NULL,
            counted_day INTEGER NOT NULL,
            rewarded_day INTEGER,
            PRIMARY KEY (account_id, loginbonus_id)
        ) WITHOUT ROWID;
        """,
        """
        CREATE TABLE IF NOT EXISTS daily_sales (
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            game_day INTEGER NOT NULL,
            sales INTEGER NOT NULL DEFAULT 0,
            sale_num INTEGER NOT NULL DEFAULT 0,
            max_price INTEGER NOT NULL DEFAULT 0,
            max_item_id INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (account_id, game_day)
        ) WITHOUT ROWID;
        """,
        """
        CREATE TABLE IF NOT EXISTS post_login_reports (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
            game_day INTEGER NOT NULL,
            json TEXT NOT NULL
        );
        """,
        """
        CREATE TABLE IF NOT EXISTS tutorial_progress (
            temporary_user_id TEXT NOT NULL,
            tutorial_id INTEGER NOT NULL,
            app_version TEXT,
            os_type TEXT,
            os_version TEXT,
            first_reported_at INTEGER NOT NULL,
            PRIMARY KEY (temporary_user_id, tutorial_id)
        ) WITHOUT ROWID;
        """,
        """
        CREATE TABLE IF NOT EXISTS alchemy_last_craft (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
            recipe_id INTEGER NOT NULL,
            succeeded INTEGER NOT NULL,
            gained INTEGER NOT NULL,
            retry_num INTEGER NOT NULL,
            bonus_closed INTEGER NOT NULL,
            crafted_at INTEGER NOT NULL
        );
        """,
        """
        CREATE TABLE IF NOT EXISTS used_store_receipts (
            purchase_token TEXT PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            product_id TEXT NOT NULL,
            order_id TEXT NOT NULL,
            used_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        """,
        ReplayLedger.CreateTable,
        ReplayLedger.CreateIndex,
        """
        CREATE TABLE IF NOT EXISTS market_stock (
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            market_id INTEGER NOT NULL,
            lineup_item_id INTEGER NOT NULL,
            is_video INTEGER NOT NULL,
            stock INTEGER NOT NULL,
            game_day INTEGER NOT NULL,
            PRIMARY KEY (account_id, market_id, lineup_item_id, is_video)
        ) WITHOUT ROWID;
        """,
    ];
}
