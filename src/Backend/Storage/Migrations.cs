/*
 * Creates and upgrades the tables the service stores its data in, and seeds the voucher rows that
 * go with them. The statements sit in one ordered table of steps, and the version the database
 * records is the number of steps it has been through, so it doubles as the index of the next one
 * to run. Apply loops over that table through the Database it is given, taking one exclusive
 * transaction for each step and reading the recorded version afresh inside it. It opens and ends
 * these transactions itself, so it must be called with none open on that connection;
 * PostgresDatabase calls it from its constructor, once the table holding the version exists.
 */
namespace Backend.Storage;

/// <summary>
/// Versioned schema steps; the database's user_version records the last one applied. Seed rows that belong to
/// the tenant take its code from the service's setting (the parameter $tenant of every step).
/// </summary>
internal static class Migrations
{
    /// <summary>
    /// The vouchers every database is seeded with, for trying the brands out: their codes are in this source, so
    /// anyone can type them (see <see cref="BackendOptions.DemonstrationVouchers"/>). Constants of ours, never
    /// request text, so they are written into the statements.
    /// </summary>
    private static readonly (string Code, string Brand, string Expiry, int Duration)[] DemonstrationVouchers =
    [
        .. Enumerable.Range(1001, 10).Select(n => ($"HALVORA-{n}", "Halvora", "2099-12-31T23:59:59.000Z", 30)),
        ("HALVORA-EXPIRED", "Halvora", "2020-01-01T00:00:00.000Z", 30),
        .. Enumerable.Range(2001, 10).Select(n => ($"PELLICOR-{n}", "Pellicor", "2099-12-31T23:59:59.000Z", 60)),
        ("PELLICOR-EXPIRED", "Pellicor", "2020-01-01T00:00:00.000Z", 60),
    ];

    /// <summary>
    /// Steps[i] takes a database from version i to i + 1, so the array is append-only: a database
    /// past a step never runs it again, and inserting or reordering steps would shift the meaning
    /// of versions already recorded. DemonstrationVouchers must stay declared above, as static
    /// initialisers run in textual order and steps 2 and 8 read it. It gives 10 + 1 + 10 + 1 = 22
    /// rows; a code added later reaches only databases that have yet to run step 2.
    /// PostgresDatabase.Translate recognises a statement by its opening words, so keep one
    /// statement to a string, with tables starting as CREATE TABLE name (.
    /// </summary>
    private static readonly string[][] Steps =
    [
        // 1: accounts, sessions, progress, responses, results, seed, outbox
        [
            """
            CREATE TABLE settings (
                key   TEXT PRIMARY KEY,
                value TEXT NOT NULL
            );
            """,
            """
            CREATE TABLE players (
                id                  TEXT PRIMARY KEY,
                user_name           TEXT,
                user_name_key       TEXT UNIQUE,
                display_name        TEXT NOT NULL DEFAULT '',
                email               TEXT,
                password_hash       BLOB,
                password_salt       BLOB,
                password_iterations INTEGER,
                failed_sign_ins     INTEGER NOT NULL DEFAULT 0,
                locked_until        INTEGER NOT NULL DEFAULT 0,
                xp                  INTEGER NOT NULL DEFAULT 0,
                coins               INTEGER NOT NULL DEFAULT 0,
                code                TEXT NOT NULL,
                profile_image       TEXT NOT NULL DEFAULT '',
                profile_image_id    TEXT NOT NULL DEFAULT '',
                record              TEXT NOT NULL DEFAULT '{}',
                created             INTEGER NOT NULL
            );
            """,
            "CREATE INDEX players_email ON players (email COLLATE NOCASE);",
            """
            CREATE TABLE social_links (
                provider    TEXT NOT NULL,
                external_id TEXT NOT NULL,
                player_id   TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                PRIMARY KEY (provider, external_id)
            );
            """,
            "CREATE UNIQUE INDEX social_links_player ON social_links (player_id, provider);",
            """
            CREATE TABLE devices (
                device_id TEXT PRIMARY KEY,
                created   INTEGER NOT NULL
            );
            """,
            """
            CREATE TABLE sessions (
                token_hash BLOB PRIMARY KEY,
                kind       TEXT NOT NULL CHECK (kind IN ('player', 'device')),
                player_id  TEXT REFERENCES players (id) ON DELETE CASCADE,
                device_id  TEXT REFERENCES devices (device_id) ON DELETE CASCADE,
                created    INTEGER NOT NULL,
                expires    INTEGER NOT NULL,
                revoked    INTEGER NOT NULL DEFAULT 0
            );
            """,
            """
            CREATE TABLE player_goods (
                player_id  TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                short_code TEXT NOT NULL,
                quantity   INTEGER NOT NULL,
                seq        INTEGER NOT NULL,
                PRIMARY KEY (player_id, short_code)
            );
            """,
            """
            CREATE TABLE user_questions (
                id             TEXT PRIMARY KEY,
                player_id      TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                question_id    TEXT NOT NULL,
                mastery_count  INTEGER NOT NULL,
                mastery_date   INTEGER NOT NULL,
                revision_level INTEGER NOT NULL,
                revision_count INTEGER NOT NULL,
                revision_date  INTEGER NOT NULL,
                updated_date   INTEGER NOT NULL,
                UNIQUE (player_id, question_id)
            );
            """,
            """
            CREATE TABLE user_topics (
                id               TEXT PRIMARY KEY,
                player_id        TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                topic_id         TEXT NOT NULL,
                unlocked         INTEGER NOT NULL,
                last_played_date INTEGER NOT NULL,
                sequence_date    TEXT,
                updated_date     INTEGER NOT NULL,
                UNIQUE (player_id, topic_id)
            );
            """,
            """
            CREATE TABLE user_activities (
                id            TEXT PRIMARY KEY,
                player_id     TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                activity_id   TEXT NOT NULL,
                xp_percentage INTEGER NOT NULL,
                times_played  INTEGER NOT NULL,
                updated_date  INTEGER NOT NULL,
                UNIQUE (player_id, activity_id)
            );
            """,
            """
            CREATE TABLE activity_responses (
                id              TEXT PRIMARY KEY,
                player_id       TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                activity_id     TEXT NOT NULL,
                date            TEXT NOT NULL,
                complete        INTEGER NOT NULL DEFAULT 0,
                complete_date   TEXT,
                score           INTEGER NOT NULL DEFAULT 0,
                correct_percent REAL NOT NULL DEFAULT 0,
                rewarded        INTEGER NOT NULL DEFAULT 0,
                created         INTEGER NOT NULL
            );
            """,
            "CREATE INDEX activity_responses_player ON activity_responses (player_id, created);",
            """
            CREATE TABLE question_responses (
                id                   TEXT PRIMARY KEY,
                player_id            TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                activity_response_id TEXT REFERENCES activity_responses (id) ON DELETE CASCADE,
                question_id          TEXT NOT NULL,
                date                 TEXT NOT NULL,
                duration             INTEGER NOT NULL,
                answer               TEXT NOT NULL,
                correct              INTEGER NOT NULL,
                user_question        TEXT,
                created              INTEGER NOT NULL
            );
            """,
            """
            CREATE TABLE activity_awards (
                player_id      TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                activity_id    TEXT NOT NULL,
                xp_given       INTEGER NOT NULL,
                plays_rewarded INTEGER NOT NULL,
                PRIMARY KEY (player_id, activity_id)
            );
            """,
            """
            CREATE TABLE recommended_games (
                player_id TEXT PRIMARY KEY REFERENCES players (id) ON DELETE CASCADE,
                games     TEXT NOT NULL
            );
            """,
            """
            CREATE TABLE played_games (
                player_id TEXT PRIMARY KEY REFERENCES players (id) ON DELETE CASCADE,
                games     TEXT NOT NULL,
                last_id   TEXT NOT NULL
            );
            """,
            """
            CREATE TABLE outbox (
                id        INTEGER PRIMARY KEY AUTOINCREMENT,
                kind      TEXT NOT NULL,
                player_id TEXT REFERENCES players (id) ON DELETE CASCADE,
                recipient TEXT NOT NULL,
                subject   TEXT NOT NULL,
                body      TEXT NOT NULL,
                created   INTEGER NOT NULL
            );
            """,
            """
            CREATE TABLE rate_events (
                bucket TEXT NOT NULL,
                at     INTEGER NOT NULL
            );
            """,
            "CREATE INDEX rate_events_bucket ON rate_events (bucket, at);",
            """
            CREATE TABLE tenant_seed (
                tenant    TEXT PRIMARY KEY,
                content   TEXT NOT NULL,
                details   TEXT NOT NULL,
                seed_hash TEXT NOT NULL,
                loaded    INTEGER NOT NULL
            );
            """,
        ],
        // 2: brand vouchers, seeded for both brands (codes are kept upper-case)
        [
            """
            CREATE TABLE vouchers (
                code        TEXT PRIMARY KEY,
                tenant      TEXT NOT NULL,
                brand       TEXT NOT NULL,
                expiry      TEXT NOT NULL,
                duration    INTEGER,
                consumed_by TEXT,
                consumed_at TEXT
            );
            """,
            "CREATE INDEX vouchers_consumer ON vouchers (consumed_by);",
            "INSERT INTO vouchers (code, tenant, brand, expiry, duration) VALUES " + string.Join(", ",
                DemonstrationVouchers.Select(v => $"('{v.Code}', $tenant, '{v.Brand}', '{v.Expiry}', {v.Duration})")),
        ],
        // 3: community: friends and their requests, teams and their invites, challenges, the news wall
        [
            """
            CREATE TABLE friends (
                player_id TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                friend_id TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                created   INTEGER NOT NULL,
                PRIMARY KEY (player_id, friend_id)
            );
            """,
            """
            CREATE TABLE teams (
                id          TEXT PRIMARY KEY,
                owner_id    TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                name        TEXT NOT NULL,
                description TEXT NOT NULL,
                type        TEXT NOT NULL,
                digit_code  TEXT NOT NULL UNIQUE,
                created     INTEGER NOT NULL
            );
            """,
            """
            CREATE TABLE team_members (
                team_id   TEXT NOT NULL REFERENCES teams (id) ON DELETE CASCADE,
                player_id TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                joined    INTEGER NOT NULL,
                PRIMARY KEY (team_id, player_id)
            );
            """,
            "CREATE INDEX team_members_player ON team_members (player_id);",
            """
            CREATE TABLE social_requests (
                id        TEXT PRIMARY KEY,
                kind      TEXT NOT NULL CHECK (kind IN ('friend', 'team')),
                from_id   TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                to_id     TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                team_id   TEXT REFERENCES teams (id) ON DELETE CASCADE,
                created   INTEGER NOT NULL
            );
            """,
            "CREATE INDEX social_requests_to ON social_requests (to_id, kind);",
            """
            CREATE TABLE challenges (
                id            TEXT PRIMARY KEY,
                challenger_id TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                activity_id   TEXT NOT NULL,
                message       TEXT NOT NULL,
                coins         INTEGER NOT NULL,
                state         TEXT NOT NULL,
                start_date    INTEGER NOT NULL,
                end_date      INTEGER NOT NULL,
                created       INTEGER NOT NULL
            );
            """,
            """
            CREATE TABLE challenge_players (
                challenge_id TEXT NOT NULL REFERENCES challenges (id) ON DELETE CASCADE,
                player_id    TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                role         TEXT NOT NULL CHECK (role IN ('challenger', 'challenged')),
                status       TEXT NOT NULL CHECK (status IN ('pending', 'accepted', 'declined')),
                score        INTEGER,
                seq          INTEGER NOT NULL,
                PRIMARY KEY (challenge_id, player_id)
            );
            """,
            "CREATE INDEX challenge_players_player ON challenge_players (player_id);",
            """
            CREATE TABLE news (
                id        TEXT PRIMARY KEY,
                owner_id  TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                news_type TEXT NOT NULL,
                title     TEXT NOT NULL,
                content   TEXT NOT NULL,
                data1     INTEGER,
                data2     INTEGER,
                data3     INTEGER,
                created   INTEGER NOT NULL
            );
            """,
            "CREATE INDEX news_owner ON news (owner_id, created);",
            """
            CREATE TABLE news_likes (
                news_id   TEXT NOT NULL REFERENCES news (id) ON DELETE CASCADE,
                player_id TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                PRIMARY KEY (news_id, player_id)
            );
            """,
            """
            CREATE TABLE news_comments (
                id       TEXT PRIMARY KEY,
                news_id  TEXT NOT NULL REFERENCES news (id) ON DELETE CASCADE,
                owner_id TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                content  TEXT NOT NULL,
                created  INTEGER NOT NULL,
                seq      INTEGER NOT NULL
            );
            """,
            "CREATE INDEX news_comments_news ON news_comments (news_id, seq);",
            """
            CREATE TABLE comment_likes (
                comment_id TEXT NOT NULL REFERENCES news_comments (id) ON DELETE CASCADE,
                player_id  TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                PRIMARY KEY (comment_id, player_id)
            );
            """,
        ],
        // 4: one-time password reset tokens (hashes only)
        [
            """
            CREATE TABLE password_resets (
                token_hash BLOB PRIMARY KEY,
                player_id  TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                expires    INTEGER NOT NULL
            );
            """,
            "CREATE INDEX password_resets_player ON password_resets (player_id);",
        ],
        // 5: the answers of a play are looked up by the play
        [
            "CREATE INDEX question_responses_play ON question_responses (activity_response_id);",
        ],
        // 6: a password hash names its scheme (NULL: PBKDF2-SHA256 with password_iterations, as before)
        [
            "ALTER TABLE players ADD COLUMN password_scheme TEXT;",
        ],
        // 7: upload addresses and the pictures themselves, so any node takes an upload and serves a picture
        [
            """
            CREATE TABLE upload_tickets (
                ticket_hash  BLOB PRIMARY KEY,
                player_id    TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                session_hash BLOB NOT NULL,
                expires      INTEGER NOT NULL
            );
            """,
            "CREATE INDEX upload_tickets_session ON upload_tickets (session_hash);",
            "CREATE INDEX upload_tickets_expires ON upload_tickets (expires);",
            """
            CREATE TABLE pictures (
                name      TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                content   BLOB NOT NULL,
                created   INTEGER NOT NULL
            );
            """,
            "CREATE INDEX pictures_player ON pictures (player_id);",
        ],
        // 8: the demonstration vouchers marked as such (a server takes them only when asked to)
        [
            "ALTER TABLE vouchers ADD COLUMN demonstration INTEGER NOT NULL DEFAULT 0;",
            "UPDATE vouchers SET demonstration = 1 WHERE code IN (" +
            string.Join(", ", DemonstrationVouchers.Select(v => $"'{v.Code}'")) + ");",
        ],
    ];


    /// <summary>
    /// The version of a database that has had every step, 8 with the steps above. It is taken from
    /// the length of the array, so appending a step raises it without a second number to keep in
    /// line.
    /// </summary>
    public static int Latest => Steps.Length;

    /// <summary>
    /// Brings the schema up to date, one step a transaction. Each step reads the version inside its own
    /// transaction, which holds the writer's place, so nodes starting together on one database apply each step once.
    /// </summary>
    public static void Apply(Database db, string tenant)
    {
        // A pass applies at most one step, and the loop ends only by the return below or by an
        // exception. A new database at version 0 takes nine passes: eight that apply Steps[0] to
        // Steps[7], and a ninth that reads 8 and returns. Because each step is committed by
        // itself, a start that fails at the sixth step leaves version 5 behind, and the next start
        // carries on from there.
        while (true)
        {
            // The lock has to be held before the version is read, or two nodes could read the same
            // number and both run that step. On PostgreSQL this waits on an advisory lock until
            // the node holding it ends its transaction; at the default read committed level, the
            // read that follows then sees what that node committed. It stands outside the try
            // because, when it throws, no transaction of this pass has been stored for Rollback to
            // end.
            db.BeginExclusive();
            // From here on a transaction is open, and every way out of the block must end it: the
            // two commits on success, the rollback in the catch for anything thrown, the version
            // check's own exception included.
            try
            {
                // Read again on each pass and not counted up in a local, because the lock is let
                // go between passes and another node may have moved the schema on. With nodes A
                // and B both starting at version 3, A runs Steps[3] and commits 4; B, let in after
                // that, reads 4 and goes on with Steps[4], not with the step A has done.
                var current = db.SchemaVersion;
                // A database that a newer program has upgraded may have tables this one does not
                // understand, so it is refused before anything is written to it. At version 9 with
                // 8 steps the equality test below would not match either, and Steps[9] would fail
                // with a bare index error in place of this message.
                if (current > Steps.Length)
                    throw new InvalidOperationException(
                        $"The database has schema version {current}, newer than this program knows ({Steps.Length}).");
                // The only normal way out, taken at once when the schema was already current. It
                // must come before the indexing below, since Steps has no entry at its own length.
                if (current == Steps.Length)
                {
                    // Nothing was written in this pass, yet the transaction still has to end: the
                    // commit lets go of the lock other starting nodes may be waiting for, and
                    // leaves the connection free for the next Begin.
                    db.Commit();
                    return;
                }
                // The version is the zero-based index of the next step, so version 0 runs
                // Steps[0], the one labelled 1. Order within a step matters, as indexes and
                // foreign keys name tables created before them. Every statement is handed $tenant,
                // though only the voucher insert of step 2 uses it. Going through Execute, and not
                // the engine's own Run, is what has the text translated, so that INTEGER becomes
                // BIGINT and BLOB becomes BYTEA on PostgreSQL.
                foreach (var sql in Steps[current]) db.Execute(sql, ("$tenant", tenant));
                // Written in the same transaction as the step's statements, so the database has
                // both or neither. Were the version committed apart, a crash between the two would
                // run the step again at the next start, and its CREATE TABLE would fail on a table
                // that exists. After Steps[2] has run, the number stored is 3.
                db.SchemaVersion = current + 1;
                // Makes the step and its version visible together and releases the lock until the
                // next pass. If the commit itself throws, the transaction is still stored in the
                // Database, so the rollback below can dispose of it.
                db.Commit();
            }
            catch
            {
                // Undoes the whole of the current step, tables already created included, while
                // steps committed by earlier passes stay. Rollback swallows database errors of its
                // own, such as those from a connection that has died, so they do not replace the
                // exception that led here.
                db.Rollback();
                // Nothing is retried here: the caller must not go on with a schema that is half
                // upgraded. The exception keeps its type, by which the PostgresDatabase
                // constructor tells a server failure (NpgsqlException, reported as an unreachable
                // database) from others such as the version check's, which it passes on after
                // closing the connection.
                throw;
            }
        }
    }
}
