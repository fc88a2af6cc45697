namespace Engine.Backends;

/// <summary>A rectangle on the desktop in pixels: a window's client area or a monitor's area, x and y from the top left.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>True when other lies wholly inside this rectangle.</summary>
    public bool Contains(WindowRect other) =>
        !other.IsEmpty && other.X >= X && other.Y >= Y && other.Right <= Right && other.Bottom <= Bottom;

    /// <summary>True when the point lies inside (right and bottom edges excluded).</summary>
    public bool Contains(int x, int y) => x >= X && y >= Y && x < Right && y < Bottom;

    /// <summary>A rectangle of this size centred on this one.</summary>
    public WindowRect Centred(int width, int height) => new(X + (Width - width) / 2, Y + (Height - height) / 2, width, height);
}
