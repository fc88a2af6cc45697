namespace Engine.Backends;

/// <summary>How the window is opened.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Game";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Resizable { get; init; } = true;
    public int TargetFps { get; init; } = 60;
    /// <summary>
    /// Multisampling. Off by default: the shapes soften their own edges, and on software GL it costs more
    /// than the rest of the frame.
    /// </summary>
    public bool Msaa { get; init; }
    /// <summary>Folder of the asset files (fonts, pictures, clips).</summary>
    public string AssetRoot { get; init; } = "assets";
    /// <summary>The window's icon: a PNG file, or null for the system's default.</summary>
    public string? IconPath { get; init; }
    /// <summary>
    /// Font files the game loads first: a backend may get them ready while the window opens, so that loading
    /// them afterwards waits for less.
    /// </summary>
    public IReadOnlyList<string> Fonts { get; init; } = [];
}
