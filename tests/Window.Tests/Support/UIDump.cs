using System.Text.Json;
using Engine.Mathematics;

namespace Window.Tests.Support;

/// <summary>One visible element of the UI dump; rect is x, y, width, height in window pixels from the top left.</summary>
public sealed record UIElement(string Path, string Name, float[] Rect, string? Text, bool Button, bool Interactable)
{
    public Vec2 Centre => new(Rect[0] + Rect[2] / 2, Rect[1] + Rect[3] / 2);

    /// <summary>A text field: the dump gives its length and focus, never its contents.</summary>
    public bool Input { get; init; }

    /// <summary>How many characters a text field holds.</summary>
    public int Length { get; init; }

    public bool Focused { get; init; }
}

/// <summary>One tile of the board in the UI dump: its cell, its rectangle in window pixels and its number.</summary>
public sealed record UICell(int X, int Y, float[] Rect, long Value)
{
    public Vec2 Centre => new(Rect[0] + Rect[2] / 2, Rect[1] + Rect[3] / 2);
}

/// <summary>The game's UI dump (--ui-dump) as read from its file.</summary>
public sealed class UIDump
{
    public static readonly UIDump Empty = new(0, [], []);

    private UIDump(long frame, IReadOnlyList<UIElement> elements, IReadOnlyList<UICell> cells)
    {
        Frame = frame;
        Elements = elements;
        Cells = cells;
    }

    public long Frame { get; }
    public IReadOnlyList<UIElement> Elements { get; }
    public IReadOnlyList<UICell> Cells { get; }
    public IEnumerable<string> Paths => Elements.Select(e => e.Path);
    public IEnumerable<string> Texts => Elements.Where(e => e.Text is not null).Select(e => e.Text!);

    /// <summary>True when an element at this path, or one below it, is visible.</summary>
    public bool Has(string path) => Elements.Any(e => e.Path == path || e.Path.StartsWith(path + "/", StringComparison.Ordinal));

    /// <summary>The first visible element with this name, or null.</summary>
    public UIElement? Find(string name) => Elements.FirstOrDefault(e => e.Name == name);

    /// <summary>The first visible element at this path, or null.</summary>
    public UIElement? At(string path) => Elements.FirstOrDefault(e => e.Path == path);

    public bool Interactable(string path) => At(path) is { Interactable: true };

    public Vec2 Centre(string path) => (At(path) ?? throw new KeyNotFoundException($"nothing at {path} in the dump")).Centre;

    /// <summary>The horizontal centre of the element at this path, NaN when it is not visible.</summary>
    public float CentreX(string path) => At(path) is { } e ? e.Centre.X : float.NaN;

    /// <summary>The text at this path, or null when it is not visible.</summary>
    public string? Text(string path) => At(path)?.Text;

    /// <summary>The tile numbers by cell, [x, y]; 0 where the dump has no tile.</summary>
    public long[,] Values(int columns, int rows)
    {
        var values = new long[columns, rows];
        foreach (var c in Cells)
            if (c.X >= 0 && c.X < columns && c.Y >= 0 && c.Y < rows) values[c.X, c.Y] = c.Value;
        return values;
    }

    public static UIDump Read(string file) => Parse(File.ReadAllText(file));

    public static UIDump Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var elements = root.GetProperty("elements").EnumerateArray().Select(e => new UIElement(
            e.GetProperty("path").GetString()!,
            e.GetProperty("name").GetString()!,
            Floats(e.GetProperty("rect")),
            e.TryGetProperty("text", out var t) ? t.GetString() : null,
            e.TryGetProperty("button", out var b) && b.GetBoolean(),
            e.TryGetProperty("interactable", out var i) && i.GetBoolean())
        {
            Input = e.TryGetProperty("input", out var f) && f.GetBoolean(),
            Length = e.TryGetProperty("length", out var n) ? n.GetInt32() : 0,
            Focused = e.TryGetProperty("focused", out var focused) && focused.GetBoolean(),
        }).ToList();
        var cells = root.TryGetProperty("cells", out var cs)
            ? cs.EnumerateArray().Select(c =>
            {
                var cell = c.GetProperty("cell").EnumerateArray().Select(v => v.GetInt32()).ToArray();
                return new UICell(cell[0], cell[1], Floats(c.GetProperty("rect")), c.GetProperty("value").GetInt64());
            }).ToList()
            : [];
        var frame = root.TryGetProperty("frame", out var f) ? f.GetInt64() : 0;
        return new UIDump(frame, elements, cells);
    }

    private static float[] Floats(JsonElement array) => array.EnumerateArray().Select(v => v.GetSingle()).ToArray();
}
