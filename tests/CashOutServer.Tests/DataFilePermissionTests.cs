/*
 * Checks that the store leaves its data folder and SQLite files with owner-only Unix modes, with
 * and without the database lock taken beforehand. Both cases start without a data folder, inside a
 * temporary root that Dispose removes.
 */
using CashOutServer.Hosting;
using CashOutServer.Reviews;
using Microsoft.Data.Sqlite;

namespace CashOutServer.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFilePermissionTests : IDisposable
{
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly string[] DatabaseFileSuffixes = ["", "-wal", "-shm"];

    private readonly string _root = Directory.CreateTempSubdirectory("cashout-modes-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the database files open after the store is disposed, so the
        // pools are emptied before the folder is deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheDataFolderAndTheDatabaseFilesAreTheOwnersAlone(bool lockedFirst)
    {
        var folder = Path.Combine(_root, "data");
        var database = Path.Combine(folder, "cashout.db");
        // The lock comes before the store, while the data folder does not exist yet; in the other
        // case this is null, which using accepts.
        using var held = lockedFirst ? DatabaseLock.TryTake(database) : null;

        await using (var store = new SqliteReviewStore(database))
        {
            await store.InitializeAsync();
            // The write-ahead log and shared-memory files exist while a connection is open. Hold one that is
            // not pooled: other tests clear the process-wide pool, which would close the store's own.
            await using var open = new SqliteConnection($"Data Source={database};Pooling=False");
            await open.OpenAsync();
            await using (var read = open.CreateCommand())
            {
                // SQLite touches its files lazily, so a real read makes this connection use the
                // log and shared-memory files before their modes are checked.
                read.CommandText = "SELECT count(*) FROM sqlite_master";
                await read.ExecuteScalarAsync();
            }
            Assert.Equal(OwnerOnlyFolder, File.GetUnixFileMode(folder));
            Assert.All(DatabaseFileSuffixes, suffix => Assert.Equal(OwnerOnlyFile, File.GetUnixFileMode(database + suffix)));
        }
    }
}
