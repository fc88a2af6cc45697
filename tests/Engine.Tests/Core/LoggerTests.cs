/*
 * Checks level filtering, the file sink's line format and the routing of the static Log to the
 * current host.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class LoggerTests
{
    [Fact]
    public void TheFileSinkAppendsMarkedLinesAndLevelsBelowTheMinimumAreDropped()
    {
        // The folder name is new and nothing here creates the folder, so FileLogSink has to.
        var dir = Path.Combine(Path.GetTempPath(), "log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "game.log");
        var logger = new Logger { MinLevel = LogLevel.Info };
        // The sink is disposed before the file is read, so its lines are written out and the file
        // is closed by then.
        using (var sink = new FileLogSink(path))
        {
            logger.AddSink(sink);
            logger.Write(LogLevel.Debug, "hidden");
            logger.Write(LogLevel.Info, "hello");
            logger.Write(LogLevel.Error, "broken");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] hello", lines[0]);
        Assert.EndsWith("[ERROR] broken", lines[1]);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void LogWritesToTheHostOfTheCallingThread()
    {
        using var t = new TestHost();
        Log.Warning("from the game");
        Assert.True(t.Log.Contains("from the game", LogLevel.Warning));
    }
}
