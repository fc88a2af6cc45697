namespace Game.Plugins.Persist;

/// <summary>
/// The running game's hold on its data folder: a lock file opened for exclusive use, so that a second copy
/// of the game on the same folder stops before it opens the progress database, the log or the preferences.
/// The database's own lock (<see cref="WriteableManager"/>) cannot serve: the game opens that one itself.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private FileStream? _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>The full path of the folder held.</summary>
    public string Folder { get; }

    /// <summary>
    /// Creates the folder when it is missing, checks that it can be written, and locks it. Returns null when
    /// it cannot: with <paramref name="unusable"/> null when another process holds the lock, otherwise with
    /// one sentence for the player on why the folder cannot be used.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? unusable)
    {
        unusable = null;
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            unusable = Refusal($"\"{folder}\"", "it is not a usable path");
            return null;
        }
        if (File.Exists(full))
        {
            unusable = Refusal(full, "it is a file");
            return null;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unusable = Refusal(full, "it cannot be created" + Why(full, e));
            return null;
        }
        // A write of a file of our own first: after it, failing to open the lock file means someone holds it.
        try
        {
            using var probe = new FileStream(Path.Combine(full, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unusable = Refusal(full, "it cannot be written" + Why(full, e));
            return null;
        }
        var path = Path.Combine(full, FileName);
        try
        {
            return new DataFolderLock(full, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            unusable = Refusal(full, $"its lock file {FileName} cannot be opened (permission denied)");
            return null;
        }
        catch (IOException e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The folder went away after the write check.
            unusable = Refusal(full, "it cannot be written");
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string Refusal(string folder, string reason) => $"cannot use {folder} as the data folder: {reason}.";

    /// <summary>A short reason in brackets for a folder that could not be made or written, when one is known.</summary>
    private static string Why(string full, Exception e)
    {
        for (var up = Path.GetDirectoryName(full); up is not null; up = Path.GetDirectoryName(up))
            if (File.Exists(up)) return $" ({up} is a file)";
        return e is UnauthorizedAccessException ? " (permission denied)" : "";
    }

    public void Dispose()
    {
        // The lock file stays: deleting it would let two openers lock two different files.
        _file?.Dispose();
        _file = null;
    }
}
