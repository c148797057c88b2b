using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace TessaroServer.Data;

/// <summary>
/// Everything particular to SQLite in one place: the connection string's busy time-out, the database file made
/// user-only, the write-ahead log, durable commits and the log's bound. Another provider brings its own.
/// </summary>
internal sealed class SqliteStore
{
    /// <summary>The write-ahead log's bound when none is configured.</summary>
    public const long DefaultWalSizeLimit = 8L * 1024 * 1024;

    // A checkpoint waits this long at most for the readers still on the log's older part; readers are short.
    private const int CheckpointWaitMilliseconds = 1000;

    private readonly string? _filePath;
    private readonly long _walSizeLimit;

    public SqliteStore(string connectionString, TimeSpan busyTimeout, long walSizeLimit)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            // The provider retries a statement that meets the lock for this long, then fails it as busy.
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };
        ConnectionString = builder.ToString();
        _walSizeLimit = walSizeLimit;
        var source = builder.DataSource;
        if (builder.Mode != SqliteOpenMode.Memory && source.Length > 0 && source != ":memory:" && !source.StartsWith("file:", StringComparison.Ordinal))
        {
            _filePath = Path.GetFullPath(source);
        }
    }

    public string ConnectionString { get; }

    /// <summary>
    /// Makes the database file, when missing, readable and writable by its owner alone, like every other data file;
    /// SQLite gives its log and shared-memory files the database file's mode.
    /// </summary>
    public void CreateFile()
    {
        if (_filePath is null || OperatingSystem.IsWindows())
        {
            return;
        }
        if (File.Exists(_filePath))
        {
            KeepToOwner();
            return;
        }
        try
        {
            using var created = new FileStream(_filePath, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(_filePath))
        {
            // Made by another process in the meantime: that one's mode stands.
        }
    }

    /// <summary>
    /// A database file made before files were made user-only (and its log and shared-memory files) loses the
    /// group's and others' access; a file of another owner, which may not be changed, is left as it is.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void KeepToOwner()
    {
        const UnixFileMode OthersAccess = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        foreach (var path in new[] { _filePath!, _filePath + "-wal", _filePath + "-shm" })
        {
            try
            {
                if (File.Exists(path) && (File.GetUnixFileMode(path) & OthersAccess) != 0)
                {
                    File.SetUnixFileMode(path, File.GetUnixFileMode(path) & ~OthersAccess);
                }
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
                // Not ours to change.
            }
        }
    }

    /// <summary>Readers do not wait for the writer: many players read while results are written.</summary>
    public static Task UseWriteAheadLogAsync(DbConnection connection) => Database.ExecuteAsync(connection, "PRAGMA journal_mode=WAL;");

    /// <summary>The settings of each new connection.</summary>
    public async Task PrepareAsync(DbConnection connection) =>
        // FULL: a commit returns only once the log is on the disk, so a write acknowledged to a player outlives a
        // power loss. The size limit truncates the log whenever a checkpoint empties it.
        await Database.ExecuteAsync(connection, "PRAGMA synchronous=FULL; PRAGMA journal_size_limit=" + _walSizeLimit + ";");

    /// <summary>
    /// After a write: when the log has grown past its bound (readers that never pause keep the automatic checkpoint
    /// from restarting it), copies it into the database and truncates it, waiting a moment for the readers. A
    /// checkpoint that cannot finish is left to the next write; it never fails the write that came before it.
    /// </summary>
    public async Task BoundWalAsync(DbConnection connection)
    {
        if (_filePath is null || connection is not SqliteConnection sqlite)
        {
            return;
        }
        var log = new FileInfo(_filePath + "-wal");
        if (!log.Exists || log.Length <= _walSizeLimit)
        {
            return;
        }
        try
        {
            SQLitePCL.raw.sqlite3_busy_timeout(sqlite.Handle, CheckpointWaitMilliseconds);
            await Database.ExecuteAsync(connection, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException)
        {
        }
        finally
        {
            // A pooled connection goes back to the provider's own busy retries alone.
            SQLitePCL.raw.sqlite3_busy_timeout(sqlite.Handle, 0);
        }
    }
}
