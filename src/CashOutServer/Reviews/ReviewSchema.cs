namespace CashOutServer.Reviews;

/// <summary>
/// The version of the review tables that this server writes, kept in the database's "schema_version" table by
/// both engines. A store upgrades an older database at start and refuses one made by a newer server.
/// </summary>
public static class ReviewSchema
{
    /// <summary>1: the reviews table; 2: the body digest of every accepted request.</summary>
    public const int Version = 2;

    /// <summary>Thrown by a store that finds a database a newer server has upgraded: writing to it could undo what it relies on.</summary>
    public static InvalidOperationException TooNew(int found) =>
        new($"the review database has schema version {found}, newer than the {Version} this server knows: run the newer server, or restore a backup");
}
