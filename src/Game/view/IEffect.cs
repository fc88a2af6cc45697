namespace Game.View;

/// <summary>The board's particle effects and their pools.</summary>
public interface IEffect
{
}
