using LiteDB;

namespace Game.Plugins.Persist;

/// <summary>The read-only document store: a database file installed with the game, held in memory.</summary>
public interface IReadOnly
{
    /// <summary>The object mapper of the open database.</summary>
    BsonMapper Mapper { get; }

    /// <summary>The open database itself.</summary>
    ILiteDatabase Db { get; }

    bool CollectionExists(string name);

    /// <summary>Hands back the typed collection and returns whether it existed before the call.</summary>
    bool GetCollection<T>(string name, out ILiteCollection<T> collection);

    /// <summary>Hands back the untyped collection and returns whether it existed before the call.</summary>
    bool GetCollection(string name, out ILiteCollection<BsonDocument> collection);

    IEnumerable<string> GetCollectionNames();

    /// <summary>Deletes the collection from the in-memory copy; true if it existed.</summary>
    bool DropCollection(string name);

    /// <summary>Renames a collection of the in-memory copy; true on success.</summary>
    bool RenameCollection(string oldName, string newName);
}
