namespace Game.App.Events;

/// <summary>Marks the payloads of the reward screens' events.</summary>
public interface IPPEvent;
