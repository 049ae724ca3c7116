/*
 * Keeps a score board in a SQLite file and answers inserts, lookups, updates, top lists and
 * places. Bind has to supply the engine before a request that calls back, because such a request
 * first takes a SceneReply from it. The request then queues its work on the worker, where Guard
 * turns exceptions into a StoreError, and the reply carries the answer to the main thread. The
 * connection and the last creation time are touched only on the worker, so they need no lock. The
 * connection opens when first needed and again after damage has closed it.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;

namespace Floorcraft.Platform.Cloud;

/// <summary>
/// The leaderboard kept in one SQLite file of the data folder, for play without a server.
/// All database work runs on one worker thread, in the order the requests were made; answers
/// come back through the main-thread queue. Ties are ordered by creation time, then id, so the
/// same board always gives the same order and places. The table checks the ranges itself.
/// A file that is not a readable database is renamed aside, logged once, and a fresh one started.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore, IEngineBound, IDisposable
{
    /// <summary>
    /// Runs at each open, hence IF NOT EXISTS. A value outside a CHECK, such as a high score of
    /// 10000, makes the statement throw, and Guard reports that as a StoreError. The index columns
    /// follow the ORDER BY in Top, so a top list needs no sort.
    /// </summary>
    private static readonly string Schema = $"""
        CREATE TABLE IF NOT EXISTS ScoreRecord (
            objectId TEXT PRIMARY KEY NOT NULL,
            name TEXT NOT NULL CHECK (length(name) <= {ScoreRecord.NameMax}),
            highScore INTEGER NOT NULL CHECK (highScore BETWEEN 0 AND {ScoreRecord.HighScoreMax}),
            totalScore INTEGER NOT NULL CHECK (totalScore BETWEEN 0 AND {ScoreRecord.TotalScoreMax}),
            createdAt INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS ScoreRecord_highScore ON ScoreRecord (highScore DESC, createdAt, objectId);
        CREATE INDEX IF NOT EXISTS ScoreRecord_totalScore ON ScoreRecord (totalScore DESC, createdAt, objectId);
        """;

    private readonly string path;
    private readonly SerialWorker worker = new("score store");
    private BoundEngine bound;
    /// <summary>
    /// Null while no database is open; Connection then tries to open one.
    /// </summary>
    private SqliteConnection? db;
    /// <summary>
    /// The highest creation time handed out or found in the table, in Unix milliseconds. Open
    /// reloads it and NextCreated advances it.
    /// </summary>
    private long lastCreated;
    private bool disposed;

    public void Bind(Engine engine) => bound.Bind(engine);

    public SqliteScoreStore(string path)
    {
        this.path = Path.GetFullPath(path);
        // Queued first, so the opening and its check run off the caller's thread and before any
        // request. If it fails, db stays null and the next request tries again.
        worker.Enqueue(() => TryOpen());
    }

    public string FilePath => path;

    public void Create(ScoreRecord record, Action<StoreError?> done)
    {
        var reply = SceneReply.Start(bound.Engine);
        // Copied on the caller's thread, so a later change to the record cannot alter an insert
        // still waiting in the queue.
        var (name, high, total) = (record.Name, record.HighScore, record.TotalScore);
        worker.Enqueue(() =>
        {
            var (result, error) = Guard("creating a record", () => Insert(name, high, total));
            // The first action runs even after a scene change: the row exists by then, and the
            // record needs its id for later updates. Only the callback depends on the scene. After
            // a failure the record is left as it was.
            reply.Send(
                error is null ? () =>
                {
                    record.ObjectId = result.Id;
                    record.CreatedAt = DateTimeOffset.FromUnixTimeMilliseconds(result.CreatedAt);
                    record.Changed = ScoreFields.None;
                } : null,
                () => done(error));
        });
    }

    public void FindById(string objectId, Action<IReadOnlyList<ScoreRecord>, StoreError?> done)
    {
        var reply = SceneReply.Start(bound.Engine);
        worker.Enqueue(() =>
        {
            // An unknown id is no error: the callback gets an empty list and a null error.
            var (list, error) = Guard("finding a record", () => Find(objectId));
            reply.Send(null, () => done(error is null ? list! : [], error));
        });
    }

    public void Update(ScoreRecord record)
    {
        // Taken before queuing, so the worker never reads the live record. A second call with
        // nothing newly set stops at the check below.
        var changes = Snapshot(record);
        if (changes.Fields == ScoreFields.None)
        {
            return;
        }

        worker.Enqueue(() =>
        {
            // A failed update is logged by the guard: that line is all it leaves.
            Guard("saving a score update", () => Save(changes));
        });
    }

    public void TopList(ScoreOrder order, int limit, Action<IReadOnlyList<ScoreRecord>, StoreError?> done)
    {
        var reply = SceneReply.Start(bound.Engine);
        worker.Enqueue(() =>
        {
            var (list, error) = Guard("reading the top list", () => Top(order, limit));
            reply.Send(null, () => done(error is null ? list! : [], error));
        });
    }

    public void Place(ScoreOrder order, string objectId, Action<int, StoreError?> done)
    {
        var reply = SceneReply.Start(bound.Engine);
        worker.Enqueue(() =>
        {
            // Zero is also the place given for an unknown id on an empty board, so callers tell
            // failure by the error, not by the number.
            var (place, error) = Guard("reading a place", () => PlaceOf(order, objectId));
            reply.Send(null, () => done(error is null ? place : 0, error));
        });
    }

    /// <summary>Waits for the queued work, then closes the database.</summary>
    public void Dispose()
    {
        // A second call must stop here, since the worker's queue takes no more work once it is
        // disposed.
        if (disposed)
        {
            return;
        }

        disposed = true;
        // Queued behind the pending requests, so they still find the connection open, and it is
        // closed on the thread that uses it. The worker's Dispose then waits for this item.
        worker.Enqueue(() =>
        {
            db?.Dispose();
            db = null;
        });
        worker.Dispose();
    }

    // The same operations for code that is not on the main thread (benchmarks, tests).
    internal Task<List<ScoreRecord>> TopAsync(ScoreOrder order, int limit) => worker.Run(() => Top(order, limit));

    /// <summary>
    /// These calls bypass Guard, so an exception from the query reaches the awaiting caller through
    /// the task instead of becoming a StoreError.
    /// </summary>
    internal Task<int> PlaceAsync(ScoreOrder order, string objectId) => worker.Run(() => PlaceOf(order, objectId));

    internal Task<string> InsertAsync(string name, int high, int total) => worker.Run(() => Insert(name, high, total).Id);

    /// <summary>Adds many records in one transaction (benchmarks, tests): scores from the function of the index.</summary>
    internal Task BulkInsertAsync(int count, Func<int, (int High, int Total)> scores) => worker.Run(() =>
    {
        var c = Connection();
        // Begun before the command is created, so that the command joins it. If a row fails,
        // leaving the method without Commit rolls back the whole batch.
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO ScoreRecord (objectId, name, highScore, totalScore, createdAt) VALUES ($id, $name, $high, $total, $created)";
        var id = cmd.Parameters.Add("$id", SqliteType.Text);
        var name = cmd.Parameters.Add("$name", SqliteType.Text);
        var high = cmd.Parameters.Add("$high", SqliteType.Integer);
        var total = cmd.Parameters.Add("$total", SqliteType.Integer);
        var created = cmd.Parameters.Add("$created", SqliteType.Integer);
        for (var i = 0; i < count; i++)
        {
            var (h, t) = scores(i);
            id.Value = StoreIds.NewObjectId();
            name.Value = "player " + i.ToString(CultureInfo.InvariantCulture);
            high.Value = h;
            total.Value = t;
            created.Value = NextCreated();
            cmd.ExecuteNonQuery();
        }

        tx.Commit();
        // The value has no meaning; the worker's Run needs a function that returns something.
        return true;
    });

    /// <summary>
    /// Copies the values and clears the marks in one step on the caller's thread. Fields set
    /// afterwards are marked anew and go out with the next update.
    /// </summary>
    internal static Changes Snapshot(ScoreRecord record)
    {
        var changes = new Changes(record.ObjectId, record.Changed, record.Name, record.HighScore, record.TotalScore);
        record.Changed = ScoreFields.None;
        return changes;
    }

    /// <summary>
    /// A column name cannot be an SQL parameter, so it goes into the query text; this switch limits
    /// it to two fixed names.
    /// </summary>
    private static string Column(ScoreOrder order) => order switch
    {
        ScoreOrder.highScore => "highScore",
        ScoreOrder.totalScore => "totalScore",
        _ => throw new ArgumentOutOfRangeException(nameof(order)),
    };

    /// <summary>
    /// Must stay narrow, because a match gets the file renamed. A busy database (5) or a failed
    /// CHECK (19) leaves it in place.
    /// </summary>
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB

    // A locked, damaged or unwritable database is a failure from outside; anything else thrown is a fault in
    // our code, which still completes the request (the screen shows its usual error) but logs its stack.
    private (T? Value, StoreError? Error) Guard<T>(string operation, Func<T> work)
    {
        StoreError error;
        Exception? fault = null;
        try
        {
            // A null error marks success. On failure the value is only the type's default, so
            // callers look at the error first.
            return (work(), null);
        }
        catch (SqliteException e)
        {
            if (IsDamage(e))
            {
                // The next request finds a fresh database.
                SetAside();
            }

            // The request is not retried: it gets this error even if the damaged file has just
            // been moved away.
            error = new StoreError(StoreError.Local, "the local leaderboard: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also covers the IOException that Connection throws when the database cannot be
            // opened.
            error = new StoreError(StoreError.Local, "the local leaderboard: " + e.Message);
        }
        catch (Exception e)
        {
            fault = e;
            error = StoreLog.FaultError("the local leaderboard", e);
        }

        StoreLog.Failed($"{operation} in \"{path}\"", error, fault, []);
        return (default, error);
    }

    /// <summary>
    /// Call on the worker only. A successful TryOpen has already stored the connection in db, so
    /// later calls reuse it.
    /// </summary>
    private SqliteConnection Connection() => db ?? TryOpen() ?? throw new IOException($"the database \"{path}\" cannot be opened");

    private SqliteConnection? TryOpen()
    {
        try
        {
            return Open();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            // One more attempt follows the move. If the file could not be moved, that attempt
            // meets the same damage and the result is null.
            SetAside();
            try
            {
                return Open();
            }
            catch (SqliteException)
            {
                return null;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Reported by the request that needs it.
            return null;
        }
    }

    private SqliteConnection Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Without pooling, Dispose really closes the file, which SetAside relies on before it
        // renames it.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            c.Open();
            // WAL mode keeps side files next to the database, which is why SetAside passes their
            // suffixes along.
            Exec(c, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                // A sound database gives the single row "ok"; otherwise the rows describe
                // problems, so the first row is enough to decide.
                if (check.ExecuteScalar() as string != "ok")
                {
                    // Code 11 makes IsDamage true, so TryOpen treats a failed check like
                    // corruption reported by SQLite itself.
                    throw new SqliteException("the database fails its check", 11);
                }
            }

            Exec(c, Schema);
            using var max = c.CreateCommand();
            max.CommandText = "SELECT coalesce(max(createdAt), 0) FROM ScoreRecord";
            // Read after the schema has run, since a new file has no table before that. An empty
            // table gives 0.
            lastCreated = (long)max.ExecuteScalar()!;
        }
        catch
        {
            // db is not set yet, so SetAside could not close this connection; left open, it could
            // block the rename.
            c.Dispose();
            throw;
        }

        // Stored only after every step has passed, so db never holds a half-prepared connection.
        db = c;
        return c;
    }

    private void SetAside()
    {
        // Closed before the move, because an open file cannot be renamed on every platform. With
        // db null, the next Connection call opens anew.
        db?.Dispose();
        db = null;
        try
        {
            var aside = DamagedFile.KeepAside(path, "yyyyMMdd-HHmmss-fff", "-wal", "-shm", "-journal");
            Log.Warn($"the local leaderboard \"{path}\" was damaged; it is kept as \"{Path.GetFileName(aside)}\" and a new one is started");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged rather than thrown, so Guard can still finish and answer the request.
            Log.Warn($"the local leaderboard \"{path}\" is damaged and cannot be moved aside: {e.Message}");
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // Strictly increasing, so records made in the same millisecond still tie-break in creation order.
    private long NextCreated()
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // With 5000 as the last value, a clock at 5000 or set back to 4000 gives 5001, and a clock
        // at 9000 gives 9000.
        lastCreated = Math.Max(now, lastCreated + 1);
        return lastCreated;
    }

    private (string Id, long CreatedAt) Insert(string name, int high, int total)
    {
        // Comes before NextCreated, because opening the database reloads lastCreated from the
        // table.
        var c = Connection();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO ScoreRecord (objectId, name, highScore, totalScore, createdAt) VALUES ($id, $name, $high, $total, $created)";
        var id = StoreIds.NewObjectId();
        var created = NextCreated();
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$name", name);
        cmd.Parameters.AddWithValue("$high", high);
        cmd.Parameters.AddWithValue("$total", total);
        cmd.Parameters.AddWithValue("$created", created);
        cmd.ExecuteNonQuery();
        return (id, created);
    }

    private List<ScoreRecord> Find(string objectId)
    {
        using var cmd = Connection().CreateCommand();
        cmd.CommandText = "SELECT objectId, name, highScore, totalScore, createdAt FROM ScoreRecord WHERE objectId = $id";
        cmd.Parameters.AddWithValue("$id", objectId);
        return Read(cmd);
    }

    private List<ScoreRecord> Top(ScoreOrder order, int limit)
    {
        var col = Column(order);
        using var cmd = Connection().CreateCommand();
        cmd.CommandText = $"SELECT objectId, name, highScore, totalScore, createdAt FROM ScoreRecord ORDER BY {col} DESC, createdAt, objectId LIMIT $limit";
        // SQLite reads a negative LIMIT as no limit, so -1 becomes 0 and gives an empty list.
        cmd.Parameters.AddWithValue("$limit", Math.Max(0, limit));
        return Read(cmd);
    }

    // Records ordered before this one: a higher score, or the same score and made earlier
    // (then a lower id). Each count is a range of the order's index.
    private int PlaceOf(ScoreOrder order, string objectId)
    {
        var col = Column(order);
        using var cmd = Connection().CreateCommand();
        // With scores 90, 80, 80 and 70, the later 80 has one higher score and one earlier tie, so
        // its place is 1 + 1 + 1 = 3. An unknown id makes the inner SELECT yield NULL, and
        // coalesce falls back to the number of records, here 4.
        cmd.CommandText = $"""
            SELECT coalesce(
                (SELECT (SELECT count(*) FROM ScoreRecord a WHERE a.{col} > r.{col})
                      + (SELECT count(*) FROM ScoreRecord a WHERE a.{col} = r.{col} AND (a.createdAt, a.objectId) < (r.createdAt, r.objectId))
                      + 1
                 FROM ScoreRecord r WHERE r.objectId = $id),
                (SELECT count(*) FROM ScoreRecord))
            """;
        cmd.Parameters.AddWithValue("$id", objectId);
        // SQLite returns the count as a boxed long, which must be unboxed as long before it is
        // narrowed; checked throws rather than wraps.
        return checked((int)(long)cmd.ExecuteScalar()!);
    }

    private bool Save(Changes changes)
    {
        // At least one field must be marked, or the SET list would be empty and the SQL invalid;
        // Update sees to that. Name and TotalScore together give "name = $name, totalScore =
        // $total".
        var sets = new List<string>(3);
        using var cmd = Connection().CreateCommand();
        if ((changes.Fields & ScoreFields.Name) != 0)
        {
            sets.Add("name = $name");
            cmd.Parameters.AddWithValue("$name", changes.Name);
        }

        if ((changes.Fields & ScoreFields.HighScore) != 0)
        {
            sets.Add("highScore = $high");
            cmd.Parameters.AddWithValue("$high", changes.HighScore);
        }

        if ((changes.Fields & ScoreFields.TotalScore) != 0)
        {
            sets.Add("totalScore = $total");
            cmd.Parameters.AddWithValue("$total", changes.TotalScore);
        }

        cmd.CommandText = $"UPDATE ScoreRecord SET {string.Join(", ", sets)} WHERE objectId = $id";
        cmd.Parameters.AddWithValue("$id", changes.ObjectId);
        // The id is the primary key, so the count is 1 when the row exists and 0 when it does not.
        return cmd.ExecuteNonQuery() == 1;
    }

    private static List<ScoreRecord> Read(SqliteCommand cmd)
    {
        var list = new List<ScoreRecord>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // Columns are read by position, so the SELECT lists in Find and Top must keep this
            // order. FromStore fills the fields directly, leaving nothing marked as changed.
            list.Add(ScoreRecord.FromStore(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4))));
        }

        return list;
    }

    /// <summary>
    /// The immutable copy that passes from the caller's thread to the worker.
    /// </summary>
    internal readonly record struct Changes(string ObjectId, ScoreFields Fields, string Name, int HighScore, int TotalScore);
}
