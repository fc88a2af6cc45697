using Engine.Mathematics;

namespace Game.View;

/// <summary>The connection lines of a chain: a pool of line objects keyed by their two end points.</summary>
public interface ILine
{
    /// <summary>Loads the line template and fills the pool, creating at most threshold lines per frame. x and y are not used.</summary>
    Task PreLoad(int preloadCount, int threshold, int x, int y);

    /// <summary>Places a line from start to end in color; it stays until returned with the same two points.</summary>
    void RentLine(Vec3 start, Vec3 end, Rgba color);

    /// <summary>Returns the line rented for exactly this start and end, in this order.</summary>
    void ReturnLine(Vec3 start, Vec3 end);

    /// <summary>Returns every rented line.</summary>
    void ReturnAllLines();
}
