/*
 * Follows the database files through creation, opening by the framework, refused openings,
 * recovery from damage and read-only use. Tests on the writable store go through ProgressStore or
 * a WriteableManager on the same folder, and often restart before reading raw documents, so that
 * they see what reached the file and not a controller's memory. Only one opener can hold the
 * folder, so the current holder has to quit or close before the next one opens. The read-only
 * tests work in temporary folders of their own and delete them at the end.
 */
using System.Globalization;
using Engine.Core;
using Engine.Services;
using Game.Plugins.Persist;
using Game.Progress;
using LiteDB;

namespace Game.Tests.Progress;

public sealed class DocumentStoreTests
{
    [Fact]
    public void AFreshInstallCreatesDataDbAndACollectionExistsOnlyOnceADocumentWasInserted()
    {
        using var s = new ProgressStore();
        Assert.True(File.Exists(s.DbPath));

        // The result tells whether the collection exists, yet the out value is usable even when it
        // is false. The second false shows that asking does not create the collection.
        Assert.False(s.Store.GetCollection<LevelData>("LevelData", out var levels));
        Assert.False(s.Store.GetCollection<LevelData>("LevelData", out _));
        levels.Insert(new LevelData());
        Assert.True(s.Store.GetCollection<LevelData>("LevelData", out _));
        // Deleting the documents leaves the collection itself in place, both now and after the
        // restart below.
        levels.DeleteAll();
        Assert.True(s.Store.GetCollection<LevelData>("LevelData", out _));
        s.Restart();
        Assert.True(s.Store.GetCollection<LevelData>("LevelData", out _));
        Assert.Equal(["LevelData"], s.Store.GetCollectionNames());
    }

    [Fact]
    public async Task TheProviderBindsTheStoreTheContainerBuildsBothControllersAndClosingKeepsEveryDocument()
    {
        // The store stays closed here so that the provider is the one to open the folder.
        using var s = new ProgressStore(open: false);
        var core = new FrameworkCore();
        core.AddProvider(new WriteableProvider(s.DataDir));
        await core.StartAsync();
        core.Bind<IGlobal, GlobalController>();
        core.Bind<ILevel, LevelController>();

        // A new document has level 1 and multiplier 1, so these calls should leave level 2 and
        // score 3 × 1 = 3.0 in the file.
        core.Get<ILevel>().LevelUp();
        core.Get<ILevel>().AddScore(3);
        core.Get<IGlobal>().SetMute(true);
        // Both interfaces must give the same object, otherwise the container would hold two
        // managers for one database file.
        Assert.Same(core.Get<IWriteable>(), core.Get<IWriteableInternal>());
        // Closing the framework releases the file. Without it the Open below would be a second
        // opener and be refused.
        core.Close();

        s.Open();
        Assert.Equal(new BsonValue(2), s.Raw("LevelData")!["Level"]);
        Assert.Equal(new BsonValue(3.0), s.Raw("LevelData")!["Score"]);
        Assert.Equal(new BsonValue(true), s.Raw("GlobalData")!["Mute"]);
    }

    [Fact]
    public async Task AStoreThatCannotBeOpenedFailsTheProvidersStartAndIsReportedWithoutTouchingTheFile()
    {
        using var s = new ProgressStore(open: false);
        Directory.CreateDirectory(s.DbPath); // in the way of the database file, as a permission problem would be
        // StartAsync does not throw when a provider fails, so the failure is seen through this
        // callback, whose format produces the text expected below.
        var core = new FrameworkCore { StartError = (name, error) => Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} --> {1}", name, error)) };
        core.AddProvider(new WriteableProvider(s.DataDir));

        await core.StartAsync();

        Assert.True(s.Log.Contains("Game.Plugins.WriteableManager --> Game.Plugins.Persist.StoreStartException: WriteableManager Error not found " + s.DbPath, LogLevel.Error));
        // The manager stays bound after the failed start, but reaching for its database throws.
        Assert.Throws<InvalidOperationException>(() => core.Get<IWriteable>().Db);
        Assert.True(Directory.Exists(s.DbPath));
        // A path that cannot be opened is not treated as damage, so nothing may be moved aside.
        Assert.Empty(Directory.GetFileSystemEntries(s.DataDir, "*corrupt*"));
        core.Close();
    }

    [Fact]
    public async Task ASecondOpenerOfTheSameFolderIsRefusedWhileTheFirstHoldsIt()
    {
        using var s = new ProgressStore();
        using var second = new WriteableManager(s.DataDir);

        // Start reports failure by returning an error and success by returning null.
        var error = await second.Start();

        Assert.NotNull(error);
        Assert.Equal(404, error.Code);
        Assert.Equal("WriteableManager Error not found " + s.DbPath, error.Message);
        Assert.False(second.IsOpen);
        Assert.Empty(Directory.GetFileSystemEntries(s.DataDir, "*corrupt*"));
        s.Store.Quit();
        // The refused manager is not spent: the same instance starts once the first holder has
        // quit.
        Assert.Null(await second.Start());
    }

    /// <summary>
    /// These names select the cases in Damage; the header one has no case of its own and is handled
    /// by the default branch.
    /// </summary>
    public static TheoryData<string> Damages => ["zeroed", "random bytes", "truncated to a few bytes", "garbage in a data page", "garbage in the header"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedDatabaseIsMovedAsideAndAFreshOneOpens(string damage)
    {
        using var s = new ProgressStore();
        // Storing a board and both documents gives the file real content to damage.
        using (var level = s.Level()) { level.GetData(); level.LevelUp(); }
        using (var global = s.Global()) global.SetMute(true);
        // The file has to be released before Damage can write to it and its bytes can be read.
        s.Store.Quit();
        Damage(s.DbPath, damage);
        var damaged = File.ReadAllBytes(s.DbPath);

        s.Open();

        var aside = Assert.Single(Directory.GetFiles(s.DataDir, "Data.db.corrupt-*"));
        // The damaged file must be kept byte for byte, so recovery may rename it but not repair or
        // rewrite it.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(s.Log.Contains("WriteableManager Error not found " + s.DbPath, LogLevel.Error));
        Assert.Empty(s.Store.GetCollectionNames());
        using var fresh = s.Level();
        Assert.Equal(1, fresh.Level);
        fresh.LevelUp();
        s.Restart();
        Assert.Equal(new BsonValue(2), s.Raw("LevelData")!["Level"]);
    }

    /// <summary>
    /// Overwrites the closed database in place. FileMode.Open keeps whatever is not written over,
    /// and the fixed seed makes the random bytes the same on each run.
    /// </summary>
    private static void Damage(string path, string how)
    {
        var length = (int)new FileInfo(path).Length;
        var random = new Random(7);
        using var f = new FileStream(path, FileMode.Open, FileAccess.Write);
        switch (how)
        {
            case "zeroed":
                f.Write(new byte[length]);
                break;
            case "random bytes":
            {
                var b = new byte[length];
                random.NextBytes(b);
                f.Write(b);
                break;
            }
            case "truncated to a few bytes":
                f.SetLength(10);
                break;
            case "garbage in a data page":
            {
                var b = new byte[8192];
                random.NextBytes(b);
                // Skips three blocks of 8192 bytes, so the garbage starts at offset 24576 and
                // leaves the header intact.
                f.Position = 8192 * 3;
                f.Write(b);
                break;
            }
            default:
            {
                var b = new byte[100];
                random.NextBytes(b);
                f.Write(b);
                break;
            }
        }
    }

    [Fact]
    public async Task TheReadOnlyStoreReadsItsFileIntoMemoryAndNeverWritesIt()
    {
        var dir = Path.Combine(Path.GetTempPath(), "progress-ro-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, ReadOnlyManager.DB_PATH);
            using (var db = new LiteDatabase(path)) db.GetCollection("Table").Insert(new BsonDocument { ["_id"] = 1, ["Name"] = "one" });
            var before = File.ReadAllBytes(path);
            var store = new ReadOnlyManager(dir);

            Assert.Null(await store.Start());
            Assert.True(store.GetCollection("Table", out var table));
            Assert.Equal("one", table.FindById(1)["Name"].AsString);
            // The insert succeeds because it only changes the copy in memory; the byte comparison
            // after Quit proves that the file did not change.
            table.Insert(new BsonDocument { ["_id"] = 2 });
            store.Quit();

            Assert.Equal(before, File.ReadAllBytes(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task TheReadOnlyStoreStartsEmptyWithoutAFileAndReportsAnUnreadableOne()
    {
        var dir = Path.Combine(Path.GetTempPath(), "progress-ro-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var store = new ReadOnlyManager(dir);
            // A missing file is no error: Start returns null, but the store stays closed.
            Assert.Null(await store.Start());
            Assert.False(store.IsOpen);

            var path = Path.Combine(dir, ReadOnlyManager.DB_PATH);
            File.WriteAllBytes(path, new byte[8192 * 2]);
            var error = await new ReadOnlyManager(dir).Start();

            Assert.NotNull(error);
            Assert.Equal(("ReadOnlyManager Error not found " + path, 404), (error.Message, error.Code));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
