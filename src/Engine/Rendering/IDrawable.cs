namespace Engine.Rendering;

/// <summary>A world-space component that the renderer draws by sorting order, then depth.</summary>
public interface IDrawable
{
    int SortingOrder { get; }
    float SortDepth { get; }
    bool IsVisible { get; }
}
