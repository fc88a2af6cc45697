using Engine.Core;
using LiteDB;

namespace Game.Plugins.Persist;

/// <summary>
/// A database file installed with the game ("Data.db" in the read-only data folder), read whole into memory;
/// the file itself is never written. A missing file leaves the store without a database and without an error.
/// </summary>
public sealed class ReadOnlyManager : DocumentStore, IReadOnly, IReadOnlyInternal, IDisposable
{
    public const string DB_PATH = "Data.db";

    private readonly string? _readOnlyPath;

    /// <param name="readOnlyPath">The folder of the database; by default the running host's read-only data folder.</param>
    public ReadOnlyManager(string? readOnlyPath = null)
    {
        _readOnlyPath = readOnlyPath;
    }

    private protected override string NotOpenMessage => "ReadOnlyManager has no database: it was not started or found no file.";

    public Task<StoreError?> Start() => Task.FromResult(Load());

    private StoreError? Load()
    {
        if (_db is not null) return null;
        var folder = _readOnlyPath ?? EngineHost.Current?.App.ReadOnlyDataPath
            ?? throw new InvalidOperationException("ReadOnlyManager needs a data folder or a running host.");
        var path = Path.Combine(folder, DB_PATH);
        try
        {
            if (!File.Exists(path))
            {
                Log.Info("ReadOnlyManager: no " + path + "; the read-only store stays empty");
                return null;
            }
            // An expandable copy: the database may write its journal and header into the stream, never to the file.
            var memory = new MemoryStream();
            memory.Write(File.ReadAllBytes(path));
            memory.Position = 0;
            _db = new LiteDatabase(memory);
            return null;
        }
        catch (Exception e)
        {
            _db = null;
            return new StoreError("ReadOnlyManager Error not found " + path, 404, e);
        }
    }

    public void Quit()
    {
        var db = _db;
        _db = null;
        try { db?.Dispose(); }
        catch (Exception e) { Log.Exception(e, "ReadOnlyManager closing the database"); }
    }

    public void Dispose() => Quit();
}
