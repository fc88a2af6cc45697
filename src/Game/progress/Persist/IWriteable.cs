namespace Game.Plugins.Persist;

/// <summary>The writeable document store: the player's progress database in the persistent-data folder.</summary>
public interface IWriteable : IDocumentStore;
