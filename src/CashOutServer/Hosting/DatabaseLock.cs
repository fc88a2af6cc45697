namespace CashOutServer.Hosting;

/// <summary>
/// A running server's hold on its review database: a lock file beside it, opened for exclusive use, so that
/// a second server on the same file stops before it starts. The operator commands do not take it: they are
/// meant to run beside the server.
/// </summary>
public sealed class DatabaseLock : IDisposable
{
    private FileStream? _file;

    private DatabaseLock(FileStream file)
    {
        _file = file;
    }

    /// <summary>The lock file of a database file.</summary>
    public static string LockPath(string databasePath) => databasePath + ".lock";

    /// <summary>
    /// Locks the database, creating its folder when missing. Returns null when another process holds the lock;
    /// throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot be used.
    /// </summary>
    public static DatabaseLock? TryTake(string databasePath)
    {
        var folder = Path.GetDirectoryName(databasePath);
        if (!string.IsNullOrEmpty(folder))
            Security.PrivateFiles.CreateFolder(folder);
        // A write of a file of our own first: after it, failing to open the lock file means someone holds it.
        using (new FileStream(Path.Combine(string.IsNullOrEmpty(folder) ? "." : folder, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}"),
            FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
        }
        try
        {
            return new DatabaseLock(new FileStream(LockPath(databasePath), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        // The lock file stays: deleting it would let two servers lock two different files.
        _file?.Dispose();
        _file = null;
    }
}
