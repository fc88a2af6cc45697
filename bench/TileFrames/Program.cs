using System.Diagnostics;
using System.Globalization;
using Engine.Backends;
using Engine.Mathematics;
using Engine.Raylib;
using Engine.Rendering;

// What a frame of the board costs the window backend when all of it is drawn again, as while the hint pulses
// every tile: 40 tiles (a depth, a face, a shine and an outlined number each, at the sizes the game draws at
// 540 x 960), each frame at a slightly different scale. Every call is drawn each frame: the cached layer and
// the kept picture are off. The variants run in interleaved rounds, so that the machine's noise falls on all
// of them alike; each round's time per frame is a median's sample.
//   bench/tile-frames.sh [FRAMES per round, default 200] [ROUNDS, default 10]
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
var assets = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));
var boldPath = Path.Combine(assets, "fonts", "Comfortaa-Bold.ttf");

using var backend = new RaylibBackend();
backend.Open(new WindowOptions { Title = "tile frames", Width = 540, Height = 960, TargetFps = 0, AssetRoot = assets, Fonts = [boldPath] });
var bold = backend.LoadFont("bold", boldPath);
backend.LayerEnabled = false;

string[] labels = ["4", "8", "16", "32", "64", "128", "256"];
var outline = new Rgba(0.3f, 0.1f, 0.2f, 0.85f);

void Frame(float phase, Variant v)
{
    backend.BeginDraw(Rgba.FromHex("#1d2238"));
    if (v.Tiles)
    {
        // In the game's order: every depth, then every face, every shine, every number.
        for (var part = 0; part < 4; part++)
        {
            for (var i = 0; i < 40; i++)
            {
                var (x, y) = (103.5f + i % 5 * 83.25f, 219.6f + i / 5 * 83.25f);
                var k = 1 + 0.05f * MathF.Sin(phase + i);
                switch (part)
                {
                    case 0:
                        backend.DrawSprite(Tile(x, y + 1.9f * k, 75.6f * k, 73.7f * k, Rgba.FromHex("#b0477a"), 0.17f));
                        break;
                    case 1:
                        backend.DrawSprite(Tile(x, y - 1.9f * k, 75.6f * k, 71.8f * k, Rgba.FromHex("#e0609f"), 0.17f));
                        break;
                    case 2:
                        backend.DrawSprite(Tile(x, y - 22 * k, 66 * k, 20.8f * k, Rgba.White.WithAlpha(0.13f), 0.5f));
                        break;
                    case 3 when v.Numbers:
                        backend.DrawText(new TextDraw
                        {
                            Text = labels[i % labels.Length], FontId = bold.BackendId, X = x, Y = y - 1.9f * k, PixelSize = 37.8f * k,
                            Color = Rgba.White, Outline = 1.62f * k, OutlineColor = outline,
                        });
                        break;
                }
            }
        }
    }
    backend.EndDraw();
}

static SpriteDraw Tile(float x, float y, float w, float h, Rgba colour, float corner) =>
    new() { Shape = SpriteShape.RoundedRect, CenterX = x, CenterY = y, Width = w, Height = h, Color = colour, CornerRadius = corner };

Variant[] variants =
[
    new("outlines in one draw per glyph", Tiles: true, Numbers: true, OneDraw: true),
    new("outlines as four copies", Tiles: true, Numbers: true, OneDraw: false),
    new("tiles without numbers", Tiles: true, Numbers: false, OneDraw: true),
    new("empty frame", Tiles: false, Numbers: false, OneDraw: true),
];
var samples = variants.ToDictionary(v => v, _ => new List<double>());
for (var f = 0; f < 50; f++) Frame(f, variants[0]);
for (var round = 0; round < rounds; round++)
{
    foreach (var v in variants)
    {
        FontFace.OneDrawOutlines = v.OneDraw;
        for (var f = 0; f < 5; f++) Frame(f, v);
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) Frame(f * 0.1f, v);
        samples[v].Add(clock.Elapsed.TotalMilliseconds / frames);
    }
}
FontFace.OneDrawOutlines = true;
Console.WriteLine($"ms per frame, medians of {rounds} interleaved rounds of {frames} frames");
foreach (var v in variants)
{
    var s = samples[v].Order().ToList();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{v.Name,-32} {s[s.Count / 2],6:F3}   (fastest round {s[0]:F3}, slowest {s[^1]:F3})"));
}

internal sealed record Variant(string Name, bool Tiles, bool Numbers, bool OneDraw);
