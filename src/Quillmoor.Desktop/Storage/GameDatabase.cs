using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Storage;

/// <summary>Where a purchase of the sandbox store stands.</summary>
public enum PurchaseState
{
    /// <summary>Bought and confirmed, not consumed yet: the gold is still owed.</summary>
    Owned,
    /// <summary>Consumption began; whether the gold reached the saved state is settled at the next start.</summary>
    Consuming,
    /// <summary>Consumed and credited.</summary>
    Consumed,
}

public sealed record PurchaseRow(string Token, string Product, PurchaseState State, DateTime Bought);

public sealed record ScoreRow(int Rank, long PlayerId, string Name, long Value, DateTime At);

/// <summary>
/// The embedded database beside the saved state: the sandbox store's purchases and the local
/// leaderboards (players, their best value on each board, the player signed in). Every change is
/// its own committed transaction, so a process killed at any moment leaves the last change
/// either whole or absent. A file that is not a readable database is set aside as
/// quillmoor.db.corrupt (then .corrupt.1, .2 …), never deleted: purchases not yet credited stay
/// in it for the player, and the game goes on with a fresh file.
/// </summary>
public sealed class GameDatabase : IDisposable
{
    public const string FileName = "quillmoor.db";

    // The journal files belong to the database they sit beside and go where it goes.
    private static readonly string[] Companions = ["-journal", "-wal", "-shm"];

    private readonly SqliteConnection connection;

    private GameDatabase(SqliteConnection connection, string? path)
    {
        this.connection = connection;
        FilePath = path;
    }

    /// <summary>The file, or null for a database kept in memory.</summary>
    public string? FilePath { get; }

    public bool IsPersistent => FilePath != null;

    /// <summary>Where a corrupt file was set aside when this one was opened, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>A database that lives as long as the process (headless runs, tests without a data folder).</summary>
    public static GameDatabase InMemory()
    {
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        var db = new GameDatabase(c, null);
        db.CreateSchema();
        return db;
    }

    /// <summary>
    /// Opens (or creates) the database in <paramref name="folder"/>. A corrupt file is set aside
    /// and replaced; a folder that cannot hold a database at all gives one in memory, said in the log.
    /// </summary>
    public static GameDatabase Open(string folder, ILog log)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            return OpenFile(path);
        }
        catch (Exception e) when (IsCorrupt(e))
        {
            string aside;
            try
            {
                aside = SetAside(path);
            }
            catch (Exception move)
            {
                log.Error($"The purchases and leaderboards file \"{path}\" cannot be read ({e.Message}) nor moved aside ({move.Message}); keeping them in memory for this run.");
                return InMemory();
            }
            log.Error($"The purchases and leaderboards file \"{path}\" could not be read ({e.Message}); it was set aside as \"{aside}\" with whatever it holds (purchases not yet credited included) and a new one was started.");
            try
            {
                var db = OpenFile(path);
                db.SetAsidePath = aside;
                return db;
            }
            catch (Exception again)
            {
                log.Error($"A new purchases and leaderboards file cannot be made at \"{path}\" ({again.Message}); keeping them in memory for this run.");
                return InMemory();
            }
        }
        catch (Exception e)
        {
            log.Error($"The purchases and leaderboards file \"{path}\" cannot be opened ({e.Message}); keeping them in memory for this run.");
            return InMemory();
        }
    }

    private static GameDatabase OpenFile(string path)
    {
        // No pooling: the file is closed when this object is, and a file set aside is not held open.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        try
        {
            c.Open();
            var db = new GameDatabase(c, path);
            var check = db.Scalar("PRAGMA quick_check") as string;
            if (check != "ok") throw new InvalidDataException("the integrity check says: " + check);
            db.Execute("PRAGMA journal_mode = DELETE");
            db.Execute("PRAGMA synchronous = FULL");
            db.CreateSchema();
            return db;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private static bool IsCorrupt(Exception e) =>
        e is InvalidDataException
        // SQLITE_CORRUPT (11) and SQLITE_NOTADB (26).
        || e is SqliteException { SqliteErrorCode: 11 or 26 };

    private static string SetAside(string path)
    {
        var target = path + ".corrupt";
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt.{n}";
        File.Move(path, target, overwrite: false);
        foreach (var suffix in Companions)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: true);
        return target;
    }

    private void CreateSchema()
    {
        Execute("""
            CREATE TABLE IF NOT EXISTS purchases(
                token TEXT PRIMARY KEY,
                product TEXT NOT NULL,
                state INTEGER NOT NULL,
                bought TEXT NOT NULL,
                settled TEXT);
            CREATE TABLE IF NOT EXISTS players(
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                name TEXT NOT NULL UNIQUE COLLATE NOCASE,
                joined TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS scores(
                player INTEGER NOT NULL REFERENCES players(id),
                board TEXT NOT NULL,
                value INTEGER NOT NULL,
                at TEXT NOT NULL,
                PRIMARY KEY(player, board));
            CREATE TABLE IF NOT EXISTS settings(
                key TEXT PRIMARY KEY,
                value TEXT NOT NULL);
            """);
    }

    // ---- purchases ---------------------------------------------------------------------------

    /// <summary>Records a confirmed purchase, owned until consumed; its token names it from now on.</summary>
    public string AddPurchase(string product, DateTime at)
    {
        var token = Guid.NewGuid().ToString("N");
        Execute("INSERT INTO purchases(token, product, state, bought) VALUES($t, $p, $s, $at)",
            ("$t", token), ("$p", product), ("$s", (int)PurchaseState.Owned), ("$at", Stamp(at)));
        return token;
    }

    /// <summary>The oldest purchase of <paramref name="product"/> that is owned and not consumed, or null.</summary>
    public PurchaseRow? Owned(string product) =>
        Purchases("WHERE product = $p AND state = $s ORDER BY bought, rowid LIMIT 1", ("$p", product), ("$s", (int)PurchaseState.Owned)).FirstOrDefault();

    public IReadOnlyList<PurchaseRow> Purchases(PurchaseState state) =>
        Purchases("WHERE state = $s ORDER BY bought, rowid", ("$s", (int)state));

    public IReadOnlyList<PurchaseRow> AllPurchases() => Purchases("ORDER BY bought, rowid");

    public void SetState(string token, PurchaseState state, DateTime at) =>
        Execute("UPDATE purchases SET state = $s, settled = $at WHERE token = $t",
            ("$s", (int)state), ("$at", Stamp(at)), ("$t", token));

    private List<PurchaseRow> Purchases(string where, params (string, object)[] args)
    {
        using var cmd = Command("SELECT token, product, state, bought FROM purchases " + where, args);
        using var r = cmd.ExecuteReader();
        var rows = new List<PurchaseRow>();
        while (r.Read())
            rows.Add(new PurchaseRow(r.GetString(0), r.GetString(1), (PurchaseState)r.GetInt32(2), Parse(r.GetString(3))));
        return rows;
    }

    // ---- players and boards ------------------------------------------------------------------

    /// <summary>The player of that name (the case does not matter), made when new.</summary>
    public long PlayerNamed(string name, DateTime at)
    {
        Execute("INSERT OR IGNORE INTO players(name, joined) VALUES($n, $at)", ("$n", name), ("$at", Stamp(at)));
        return Convert.ToInt64(Scalar("SELECT id FROM players WHERE name = $n", ("$n", name)), CultureInfo.InvariantCulture);
    }

    public string? PlayerName(long id) => Scalar("SELECT name FROM players WHERE id = $id", ("$id", id)) as string;

    public IReadOnlyList<string> PlayerNames()
    {
        using var cmd = Command("SELECT name FROM players ORDER BY id");
        using var r = cmd.ExecuteReader();
        var names = new List<string>();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }

    /// <summary>The player signed in on this machine, kept from run to run; null before the first sign-in.</summary>
    public long? CurrentPlayer
    {
        get
        {
            var v = Scalar("SELECT value FROM settings WHERE key = 'player'") as string;
            return long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && PlayerName(id) != null ? id : null;
        }
        set
        {
            if (value is { } id)
                Execute("INSERT INTO settings(key, value) VALUES('player', $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
                    ("$v", id.ToString(CultureInfo.InvariantCulture)));
            else Execute("DELETE FROM settings WHERE key = 'player'");
        }
    }

    /// <summary>Keeps the player's best value on the board (a lower one changes nothing); the date is when the best was reached.</summary>
    public void Submit(long player, string board, long value, DateTime at) =>
        Execute("""
            INSERT INTO scores(player, board, value, at) VALUES($p, $b, $v, $at)
            ON CONFLICT(player, board) DO UPDATE SET value = excluded.value, at = excluded.at
            WHERE excluded.value > scores.value
            """, ("$p", player), ("$b", board), ("$v", value), ("$at", Stamp(at)));

    /// <summary>The board from the best down; equal values share a rank and the earlier one is listed first.</summary>
    public IReadOnlyList<ScoreRow> Board(string board, int limit)
    {
        using var cmd = Command("""
            SELECT RANK() OVER (ORDER BY s.value DESC), p.id, p.name, s.value, s.at
            FROM scores s JOIN players p ON p.id = s.player
            WHERE s.board = $b
            ORDER BY s.value DESC, s.at, p.id
            LIMIT $n
            """, ("$b", board), ("$n", limit));
        using var r = cmd.ExecuteReader();
        var rows = new List<ScoreRow>();
        while (r.Read())
            rows.Add(new ScoreRow(r.GetInt32(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3), Parse(r.GetString(4))));
        return rows;
    }

    /// <summary>The player's own row on the board (its rank among all), or null when the player has none.</summary>
    public ScoreRow? RowOf(string board, long player)
    {
        using var cmd = Command("""
            SELECT (SELECT COUNT(*) FROM scores o WHERE o.board = s.board AND o.value > s.value) + 1, p.id, p.name, s.value, s.at
            FROM scores s JOIN players p ON p.id = s.player
            WHERE s.board = $b AND s.player = $p
            """, ("$b", board), ("$p", player));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new ScoreRow(r.GetInt32(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3), Parse(r.GetString(4))) : null;
    }

    // ---- plumbing ----------------------------------------------------------------------------

    private static string Stamp(DateTime at) => at.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    private static DateTime Parse(string s) =>
        DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : default;

    private SqliteCommand Command(string sql, params (string Name, object Value)[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private void Execute(string sql, params (string, object)[] args)
    {
        using var cmd = Command(sql, args);
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string, object)[] args)
    {
        using var cmd = Command(sql, args);
        return cmd.ExecuteScalar();
    }

    public void Dispose() => connection.Dispose();
}
