using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// A bare raylib window with the game's window settings (resizable, no MSAA, 60 fps target): 40 rounded
// rectangles in a 5 x 8 grid, each with its number, in the tile colours. It redraws every frame.
//   --size WxH (default 540x960)  --fps N (0 = uncapped, default 60)  --frames N (quit after N frames)
//   --frame-stats                  print "frame time: median M ms, p99 P ms, max X ms over N frames" at exit
var width = 540;
var height = 960;
var fps = 60;
long frames = 0;
var stats = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--size":
            var wh = args[++i].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        case "--fps": fps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames": frames = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frame-stats": stats = true; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}

Color[] colours =
[
    Hex(0xfecd6e), Hex(0xe58a8a), Hex(0x92cc77), Hex(0xe5a87e), Hex(0x76cdc7),
    Hex(0x78aeca), Hex(0x5a8fcf), Hex(0xe587b8), Hex(0xd787e5), Hex(0xf4727e),
];
var labels = new string[40];
for (var i = 0; i < labels.Length; i++) labels[i] = (2L << (i % 12)).ToString(CultureInfo.InvariantCulture);

// The first 30 frames open the window and warm up, as the game's own statistics skip them.
const int skipped = 30;
var times = new List<double>(1 << 16);
var clock = Stopwatch.StartNew();
var last = 0.0;

// The benchmark ends a run with SIGTERM: leave the loop and print the figures, as the game does.
var quit = false;
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; quit = true; });

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow);
RL.InitWindow(width, height, "Window Anchor");
RL.SetTargetFPS(fps);
// As in the game: Escape is not the quit key.
RL.SetExitKey(KeyboardKey.Null);
long frame = 0;
while (!quit && !RL.WindowShouldClose() && (frames == 0 || frame < frames))
{
    var w = RL.GetScreenWidth();
    var h = RL.GetScreenHeight();
    var cell = MathF.Min(w / 5f, h / 8f * 0.8f);
    var x0 = (w - cell * 5) / 2;
    var y0 = (h - cell * 8) / 2;
    var size = (int)(cell * 0.32f);
    RL.BeginDrawing();
    RL.ClearBackground(Hex(0x1d2238));
    for (var i = 0; i < 40; i++)
    {
        var (cx, cy) = (i % 5, i / 5);
        var rect = new Rectangle(x0 + cx * cell + cell * 0.06f, y0 + cy * cell + cell * 0.06f, cell * 0.88f, cell * 0.88f);
        RL.DrawRectangleRounded(rect, 0.36f, 12, colours[i % colours.Length]);
        var text = labels[i];
        var tw = RL.MeasureText(text, size);
        RL.DrawText(text, (int)(rect.X + (rect.Width - tw) / 2), (int)(rect.Y + (rect.Height - size) / 2), size, Color.White);
    }
    RL.EndDrawing();
    frame++;
    var now = clock.Elapsed.TotalMilliseconds;
    if (frame > skipped) times.Add(now - last);
    last = now;
}
RL.CloseWindow();
if (stats)
{
    if (times.Count == 0)
    {
        Console.WriteLine("frame time: no frames measured");
    }
    else
    {
        times.Sort();
        double At(double q) => times[Math.Clamp((int)Math.Ceiling(q * times.Count) - 1, 0, times.Count - 1)];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame time: median {0:0.00} ms, p99 {1:0.00} ms, max {2:0.00} ms over {3} frames",
            At(0.5), At(0.99), times[^1], times.Count));
    }
}
return 0;

static Color Hex(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);
