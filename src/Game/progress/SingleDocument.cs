using Engine.Core;
using Game.Plugins.Persist;
using LiteDB;

namespace Game.Progress;

/// <summary>
/// The one document with key 1 of a collection in the writeable store, held in memory and written back whole.
/// A collection without that document (new, or emptied by hand or by an old version) gets a default one, as on a
/// first run.
/// </summary>
internal sealed class SingleDocument<T> where T : class, new()
{
    private const int DocumentId = 1;

    private readonly ILiteCollection<T> _collection;
    private readonly ILiteDatabase _db;
    private readonly IWriteable _store;
    private readonly string _failure;

    public SingleDocument(IWriteable writeable, string collectionName)
    {
        var existed = writeable.GetCollection<T>(collectionName, out _collection);
        _db = writeable.Db;
        _store = writeable;
        _failure = typeof(T).Name + " could not be written";
        var stored = existed ? _collection.FindById(DocumentId) : null;
        if (stored is null)
        {
            stored = new T();
            _collection.Insert(stored);
            Checkpoint();
            Created = true;
        }
        Data = stored;
    }

    /// <summary>True when the store held no such document and this one was made with the defaults.</summary>
    public bool Created { get; }

    /// <summary>The loaded document; the authority while the game runs.</summary>
    public T Data { get; }

    /// <summary>Writes the whole document. A failed write is logged: memory stays the authority and the next write carries it.</summary>
    public void Save()
    {
        try
        {
            _collection.Update(Data);
            // LiteDB hands journal writes to a background writer; the checkpoint waits for it, so a killed process
            // loses nothing that an operation has already returned from. Inside a batch the batch's end does it.
            Checkpoint();
        }
        catch (Exception e)
        {
            Log.Exception(e, _failure);
        }
    }

    // A checkpoint inside an open transaction would try to take the write lock under the transaction's read lock.
    private void Checkpoint()
    {
        if (_store is DocumentStore { InBatch: true }) return;
        _db.Checkpoint();
    }
}
