namespace Game.Plugins.Persist;

/// <summary>The read-only document store: a database file installed with the game, held in memory.</summary>
public interface IReadOnly : IDocumentStore;
