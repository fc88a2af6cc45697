/*
 * Exercises a preference store against real files: values are set on one instance, saved, and read
 * back through a second instance opened on the same path, so that nothing can pass from memory
 * alone. The remaining tests place damaged or half-written files on disk, or block the target
 * folder, and check what the store keeps, moves aside and logs. xUnit builds a new instance of the
 * class for each test, so the folder made in the constructor and deleted in Dispose is never
 * shared between them.
 */
using Engine.Core;
using Engine.Prefs;

namespace Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests and test runs that overlap in time from meeting in the same folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Held separately from the logger so that tests can search what was logged.
    /// </summary>
    private readonly MemoryLogSink _log = new();
    private readonly Logger _logger;

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_dir);
        _logger = new Logger();
        _logger.AddSink(_log);
    }

    public void Dispose()
    {
        // An IO failure while tidying up, such as a file still held open, must not turn a passing
        // test into a failing one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, PreferenceStore.DefaultFileName);

    /// <summary>
    /// Each call builds a new store that reads the file afresh, which is how the tests tell saved
    /// state from unsaved state.
    /// </summary>
    private PreferenceStore Open() => new(FilePath, _logger);

    [Fact]
    public void ValuesOfEachTypeSurviveASaveAndReopen()
    {
        var s = Open();
        s.SetInt("cash", -120);
        s.SetFloat("ratio", 0.1f);
        s.SetFloat("odd", float.NaN);
        // A leading comma, quotes, non-ASCII text and a line break would each expose a fault in
        // escaping or encoding.
        s.SetString("ids", ",a,b \"quoted\" 兑换 \n");
        s.SetString("empty", "");
        Assert.True(s.Save());

        var r = Open();
        Assert.Equal(-120, r.GetInt("cash"));
        Assert.Equal(0.1f, r.GetFloat("ratio"));
        Assert.True(float.IsNaN(r.GetFloat("odd")));
        Assert.Equal(",a,b \"quoted\" 兑换 \n", r.GetString("ids"));
        // An empty string also equals the default for a missing key, so only HasKey can show that
        // the entry was stored.
        Assert.True(r.HasKey("empty"));
        Assert.Equal(5, r.Count);
    }

    [Fact]
    public void MissingKeysAndKeysOfAnotherTypeGiveTheDefault()
    {
        var s = Open();
        s.SetString("name", "x");
        // "name" exists but holds a string, so a typed read falls back to the default instead of
        // converting or throwing.
        Assert.Equal(0, s.GetInt("name"));
        Assert.Equal(7, s.GetInt("nothing", 7));
        Assert.Equal("", s.GetString("nothing"));
        Assert.Equal(1.5f, s.GetFloat("name", 1.5f));
        Assert.False(s.HasKey("nothing"));
    }

    [Fact]
    public void ChangesReachTheFileOnlyWhenSaved()
    {
        var s = Open();
        s.SetInt("a", 1);
        Assert.False(File.Exists(FilePath));
        s.Save();
        s.SetInt("a", 2);
        s.DeleteKey("missing"); // deleting nothing changes nothing
        // The file still holds 1 while s holds 2 in memory; the second Save closes that gap.
        Assert.Equal(1, Open().GetInt("a"));
        s.Save();
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllPersistAfterSave()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.SetInt("c", 3);
        s.Save();
        s.DeleteKey("a");
        s.Save();
        var r = Open();
        Assert.False(r.HasKey("a"));
        Assert.Equal(2, r.GetInt("b"));
        r.DeleteAll();
        r.Save();
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void AWriteCutShortBeforeTheRenameLeavesTheOldFileInForce()
    {
        var s = Open();
        s.SetInt("cash", 500);
        s.Save();
        // What a crash in the middle of a save leaves behind: a half-written temporary file.
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"entries\":{\"cash\":{\"i\":9");
        // The leftover temporary file, which says 9, is not read; the last complete file still
        // gives 500. The next save then has to succeed despite the leftover and clear it away.
        var r = Open();
        Assert.Equal(500, r.GetInt("cash"));
        r.SetInt("cash", 600);
        Assert.True(r.Save());
        Assert.Equal(600, Open().GetInt("cash"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The cases are, in order, truncated JSON, plain text, a wrong root type, an unaccepted
    /// version, an entry with an unknown type tag, and control characters.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"entries\":{\"cash\":{\"i\":9")]
    [InlineData("not json at all")]
    [InlineData("[]")]
    [InlineData("{\"version\":2,\"entries\":{}}")]
    [InlineData("{\"version\":1,\"entries\":{\"cash\":{\"x\":1}}}")]
    [InlineData("\u0000\u0001\u0002")]
    public void ACorruptFileIsMovedAsideAndLoggedAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = Open();
        Assert.Equal(0, s.Count);
        // The damaged content survives unchanged under the new name, so it can still be examined
        // or recovered after the store starts again.
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.False(File.Exists(FilePath));
        Assert.True(_log.Contains("is unreadable", LogLevel.Warning));
        s.SetInt("a", 1);
        Assert.True(s.Save());
        Assert.Equal(1, Open().GetInt("a"));
    }

    [Fact]
    public void ASaveThatCannotWriteIsLoggedAndKeepsTheChangesForTheNextSave()
    {
        // A plain file stands where the store needs a folder, so writing below it fails. Opening
        // the store there still works, and the failed save is reported by its result and the log,
        // not by an exception.
        var blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        var s = new PreferenceStore(Path.Combine(blocker, "prefs.json"), _logger);
        s.SetInt("a", 1);
        Assert.False(s.Save());
        Assert.True(s.IsDirty);
        Assert.True(_log.Contains("could not save", LogLevel.Error));
    }

    [Fact]
    public void TheHostOpensOneStoreInItsDataFolder()
    {
        using var t = new TestHost();
        t.Host.Prefs.SetInt("k", 3);
        Assert.Same(t.Host.Prefs, t.Host.Prefs);
        t.Host.Prefs.Save();
        // Opening a separate store on the expected path proves where the host's own store writes.
        Assert.Equal(3, new PreferenceStore(Path.Combine(t.DataDir, PreferenceStore.DefaultFileName)).GetInt("k"));
    }
}
