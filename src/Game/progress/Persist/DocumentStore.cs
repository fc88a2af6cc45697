using Engine.Core;
using LiteDB;

namespace Game.Plugins.Persist;

/// <summary>
/// What both document stores offer once their database is open: the collections and the mapper, forwarded
/// to the database. The stores differ only in how they open it.
/// </summary>
public abstract class DocumentStore
{
    private protected LiteDatabase? _db;
    private int _batchDepth;

    /// <summary>Named in the error when the database is used before it is open.</summary>
    private protected abstract string NotOpenMessage { get; }

    public bool IsOpen => _db is not null;

    /// <summary>True while a batch is open: writes join its transaction and become durable when it ends.</summary>
    public bool InBatch => _batchDepth > 0;

    /// <summary>The object mapper of the open database.</summary>
    public BsonMapper Mapper => Db.Mapper;

    /// <summary>The open database itself.</summary>
    public ILiteDatabase Db => _db ?? throw new InvalidOperationException(NotOpenMessage);

    public bool CollectionExists(string name) => Db.CollectionExists(name);

    /// <summary>Hands back the typed collection and returns whether it existed before the call.</summary>
    public bool GetCollection<T>(string name, out ILiteCollection<T> collection)
    {
        var db = Db;
        var existed = db.CollectionExists(name);
        collection = db.GetCollection<T>(name);
        return existed;
    }

    /// <summary>Hands back the untyped collection and returns whether it existed before the call.</summary>
    public bool GetCollection(string name, out ILiteCollection<BsonDocument> collection)
    {
        var db = Db;
        var existed = db.CollectionExists(name);
        collection = db.GetCollection(name, BsonAutoId.ObjectId);
        return existed;
    }

    public IEnumerable<string> GetCollectionNames() => Db.GetCollectionNames();

    /// <summary>Deletes the collection; true if it existed.</summary>
    public bool DropCollection(string name) => Db.DropCollection(name);

    /// <summary>Renames a collection; true on success.</summary>
    public bool RenameCollection(string oldName, string newName) => Db.RenameCollection(oldName, newName);

    /// <summary>
    /// Opens a batch: the writes until it is disposed are committed together, so a process killed in the middle
    /// leaves all of them or none. Batches nest; only the outermost one commits.
    /// </summary>
    public StoreBatch BeginBatch()
    {
        if (_batchDepth == 0) Db.BeginTrans();
        _batchDepth++;
        return new StoreBatch(this);
    }

    internal void EndBatch()
    {
        if (_batchDepth == 0 || --_batchDepth > 0) return;
        var db = _db;
        if (db is null) return;
        try
        {
            db.Commit();
            // As after a single write: a kill after the batch has ended must not lose it.
            db.Checkpoint();
        }
        catch (Exception e)
        {
            Log.Exception(e, "a batch of progress writes could not be committed");
        }
    }
}
