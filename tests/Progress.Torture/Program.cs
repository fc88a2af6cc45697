using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Game.Plugins.Persist;
using Game.Progress;
using Progress.Torture;

// Usage: Progress.Torture DATA_DIR [FIRST_OP] [MAX_SECONDS]
// Runs the script's operations FIRST_OP+1, FIRST_OP+2, … against DATA_DIR/Data.db, printing "op N" after each one
// has returned, until killed or MAX_SECONDS (default 60) have passed. Operation 0 (the first start) is run when
// FIRST_OP is 0 and the store holds no documents yet.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Progress.Torture DATA_DIR [FIRST_OP] [MAX_SECONDS]");
    return 64;
}
var dataDir = args[0];
var firstOp = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : 0;
var maxSeconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 60;

var logger = new Logger { MinLevel = LogLevel.Warning };
logger.AddSink(new ConsoleLogSink());
using var host = new EngineHost(new HeadlessBackend(1080, 1920), new AppInfo { PersistentDataPath = dataDir }, logger, seed: 0);
using var store = new WriteableManager(dataDir);
var error = store.Start().GetAwaiter().GetResult();
if (error is not null)
{
    Console.Error.WriteLine(error);
    return 2;
}
var fresh = !store.CollectionExists(LevelController.CollectionName);
TortureProgress progress;
if (fresh && firstOp == 0)
{
    progress = TortureScript.Begin(() => new LevelController(store), () => new GlobalController(store), NewStats);
}
else
{
    var level = new LevelController(store);
    progress = TortureScript.Continue(level, new GlobalController(store), NewStats(level));
}
Console.WriteLine("ready " + firstOp.ToString(CultureInfo.InvariantCulture));

var clock = Stopwatch.StartNew();
var op = firstOp;
while (clock.Elapsed.TotalSeconds < maxSeconds)
{
    op++;
    TortureScript.Apply(op, progress);
    Console.WriteLine("op " + op.ToString(CultureInfo.InvariantCulture));
}
Console.WriteLine($"done after {op - firstOp} operations");
return 0;

StatsController NewStats(LevelController level) => new(store, level, () => TortureScript.Today);
