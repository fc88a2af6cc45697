using System.Globalization;
using Engine.Core;
using LiteDB;

namespace Game.Plugins.Persist;

/// <summary>
/// The progress database, "Data.db" in the persistent-data folder. A lock file is held while it is open so
/// that a second copy of the game cannot write the same file; a damaged file is moved aside, never deleted.
/// </summary>
public sealed class WriteableManager : DocumentStore, IWriteable, IWriteableInternal, IDisposable
{
    public const string DB_PATH = "Data.db";

    /// <summary>LiteDB's page size; every database it writes is at least one page long.</summary>
    private const int PageSize = 8192;

    private readonly string? _dataPath;
    private FileStream? _lock;

    /// <param name="dataPath">The folder of the database; by default the running host's persistent-data folder.</param>
    public WriteableManager(string? dataPath = null)
    {
        _dataPath = dataPath;
    }

    /// <summary>The database file, known once <see cref="Start"/> has run.</summary>
    public string? FilePath { get; private set; }

    private protected override string NotOpenMessage => "WriteableManager has no open database: it was not started or failed to start.";

    public Task<StoreError?> Start() => Task.FromResult(Open());

    private StoreError? Open()
    {
        if (_db is not null) return null;
        var folder = _dataPath ?? EngineHost.Current?.App.PersistentDataPath
            ?? throw new InvalidOperationException("WriteableManager needs a data folder or a running host.");
        var path = Path.TrimEndingDirectorySeparator(folder) + "/" + DB_PATH;
        FilePath = path;
        try
        {
            Directory.CreateDirectory(folder);
            _lock = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            _db = OpenChecked(path);
            return null;
        }
        catch (Exception e) when (IsDamage(e))
        {
            // A damaged file must not leave the game without progress storage: keep it for inspection, start afresh.
            Log.Error($"WriteableManager Error not found {path}: {e.GetType().Name}: {e.Message}");
            try
            {
                var aside = MoveAside(path);
                Log.Warning($"WriteableManager moved the damaged database to {aside} and opens a fresh one");
                _db = OpenChecked(path);
                return null;
            }
            catch (Exception again)
            {
                ReleaseLock();
                return new StoreError("WriteableManager Error not found " + path, 404, again);
            }
        }
        catch (Exception e)
        {
            ReleaseLock();
            return new StoreError("WriteableManager Error not found " + path, 404, e);
        }
    }

    /// <summary>
    /// Reads every document of an existing file before opening it for writing: damage often shows only on the first
    /// read, and a read-only pass leaves a damaged file as it was found.
    /// </summary>
    private static LiteDatabase OpenChecked(string path)
    {
        var file = new FileInfo(path);
        if (file.Exists && file.Length > 0)
        {
            // LiteDB silently starts over on a file shorter than one page; that would lose what is in it.
            if (file.Length < PageSize)
                throw new InvalidDataException($"{path} is {file.Length} bytes, shorter than one database page.");
            using var probe = new LiteDatabase(new ConnectionString { Filename = path, Connection = ConnectionType.Direct, ReadOnly = true });
            foreach (var name in probe.GetCollectionNames())
                foreach (var _ in probe.GetCollection(name).FindAll()) { }
        }
        return new LiteDatabase(new ConnectionString { Filename = path, Connection = ConnectionType.Direct });
    }

    /// <summary>Damage is anything but the file system refusing us (permission, disk full, a lock held elsewhere).</summary>
    private static bool IsDamage(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is UnauthorizedAccessException || (x is IOException && x is not EndOfStreamException)) return false;
        return true;
    }

    /// <summary>Renames the file and its journal to "….corrupt-&lt;UTC time&gt;"; returns the new name of the file.</summary>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = FreeName(path + ".corrupt-" + stamp);
        File.Move(path, target);
        // The journal belongs to the damaged file; replaying it onto a fresh one would be wrong.
        var journal = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + "-log" + Path.GetExtension(path));
        if (File.Exists(journal)) File.Move(journal, FreeName(journal + ".corrupt-" + stamp));
        return target;
    }

    private static string FreeName(string name)
    {
        var candidate = name;
        for (var i = 1; File.Exists(candidate); i++) candidate = name + "-" + i.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }

    public void Quit()
    {
        var db = _db;
        _db = null;
        try { db?.Dispose(); }
        catch (Exception e) { Log.Exception(e, "WriteableManager closing the database"); }
        ReleaseLock();
    }

    private void ReleaseLock()
    {
        // The lock file stays: deleting it would let two openers lock two different files.
        _lock?.Dispose();
        _lock = null;
    }

    public void Dispose() => Quit();
}
