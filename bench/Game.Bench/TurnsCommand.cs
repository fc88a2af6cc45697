/*
 * Times a batch of scripted turns and reports what it cost. Run parses the arguments, builds a
 * TurnPlayer from the seed, then reads the clock, CPU time and frame count again so that start-up
 * is reported apart from play. Turns run until the requested number is reached or one reports
 * failure; the figures are printed in both cases, before the exit code is chosen.
 */
using System.Diagnostics;
using System.Globalization;

namespace Game.Bench;

/// <summary>
/// "turns N [--seed S]": plays N scripted turns of the headless game, checks the board after each, and prints
/// turns, frames, wall time and CPU time. Exits 1 on the first invalid board, 2 on bad arguments.
/// </summary>
public static class TurnsCommand
{
    public const string Name = "turns";

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var turns, out var seed))
        {
            Console.Error.WriteLine("usage: Game.Bench turns N [--seed S]");
            return 2;
        }

        var process = Process.GetCurrentProcess();
        var cpuStart = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        using var player = new TurnPlayer(seed);
        var startFrames = player.Host.Clock.FrameCount;
        var startUp = wall.Elapsed;
        var playCpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        wall.Restart();

        var ok = true;
        // The first turn that returns false ends the loop and leaves ok false, which later selects
        // exit code 1.
        for (var i = 0; i < turns && ok; i++) ok = player.PlayTurn();

        wall.Stop();
        // Refresh discards what the Process object has cached, so the next reading is current.
        process.Refresh();
        var cpuEnd = process.TotalProcessorTime;
        var frames = player.Host.Clock.FrameCount - startFrames;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "turns {0} of {1}, frames {2}, tiles merged {3}, shuffles {4}, resets {5}",
            player.Turns, turns, frames, player.TilesMerged, player.Shuffles, player.Resets));
        Console.WriteLine(string.Format(c, "start-up {0:F2} s wall; turns {1:F2} s wall, {2:F2} s CPU; whole process {3:F2} s CPU",
            startUp.TotalSeconds, wall.Elapsed.TotalSeconds, (cpuEnd - playCpuStart).TotalSeconds, (cpuEnd - cpuStart).TotalSeconds));
        // The averages divide by the player's own count, which an early stop can leave below the
        // requested one; the test keeps zero out of the division.
        if (player.Turns > 0)
        {
            Console.WriteLine(string.Format(c, "per turn {0:F2} ms wall, {1:F1} frames", wall.Elapsed.TotalMilliseconds / player.Turns,
                (double)frames / player.Turns));
        }

        if (ok) return 0;
        Console.Error.WriteLine("invalid board: " + player.Error);
        return 1;
    }

    private static bool TryParse(string[] args, out int turns, out int seed)
    {
        turns = 0;
        seed = 1;
        if (args.Length is not (1 or 3)) return false;
        // NumberStyles.None takes digits only, so "-5", "+5" and " 5" fail to parse, while "0"
        // parses and fails the range test. The seed below may carry a sign.
        if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out turns) || turns < 1) return false;
        return args.Length == 1
            || (args[1] == "--seed" && int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed));
    }
}
