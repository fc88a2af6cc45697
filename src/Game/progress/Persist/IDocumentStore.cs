using LiteDB;

namespace Game.Plugins.Persist;

/// <summary>The operations both document stores offer on their open database.</summary>
public interface IDocumentStore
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

    /// <summary>Deletes the collection; true if it existed.</summary>
    bool DropCollection(string name);

    /// <summary>Renames a collection; true on success.</summary>
    bool RenameCollection(string oldName, string newName);
}
