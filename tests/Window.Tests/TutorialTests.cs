using System.Text.Json;
using Engine.Mathematics;
using Game.Plugins.Persist;
using Game.Progress;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>The first-run guide in the real window, found through the UI dump and pressed with the real mouse.</summary>
public sealed class TutorialTests
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WaitMs = 15_000;

    [SkippableFact]
    public void TheGuideShowsOnAFreshDataFolderAndNeverAgainAfterItIsConfirmed()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        var dir = Directory.CreateTempSubdirectory("window-tests-tutorial-").FullName;
        try
        {
            var dump = Path.Combine(dir, "ui-dump.json");
            using (var game = new GameProcess(dir, Width, Height, "--ui-dump", dump))
            {
                // The guide is up once the loading cover has gone.
                var shown = WaitForDump(dump, d => !d.Has("Loading") && d.Find("BtnGot") is { Interactable: true }, game);
                Assert.Contains(shown.Elements, e => e.Path.StartsWith("NoviceGuideUI/", StringComparison.Ordinal) && e.Text == "HOW TO PLAY");
                var btn = shown.Find("BtnGot")!;
                game.Drag(btn.Centre);
                WaitForDump(dump, d => !d.Has("NoviceGuideUI"), game);
                Assert.Equal(0, game.Quit());
            }
            Assert.False(StoredProfile(dir).IsNeedNovice);

            File.Delete(dump);
            using (var game = new GameProcess(dir, Width, Height, "--ui-dump", dump))
            {
                var ready = WaitForDump(dump, d => d.Cells > 0 && !d.Has("Loading"), game);
                Assert.False(ready.Has("NoviceGuideUI"), "the guide showed again after it was confirmed");
                Assert.Equal(0, game.Quit());
            }
            // The last dump, written as the game ended, still has no guide.
            Assert.False(Dump.Read(dump).Has("NoviceGuideUI"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static GlobalData StoredProfile(string dir)
    {
        using var store = new WriteableManager(dir);
        Assert.Null(store.Start().GetAwaiter().GetResult());
        store.GetCollection<GlobalData>(GlobalController.CollectionName, out var profiles);
        return profiles.FindById(1);
    }

    private static Dump WaitForDump(string file, Func<Dump, bool> check, GameProcess game)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(WaitMs);
        Dump? last = null;
        while (DateTime.UtcNow < deadline)
        {
            // Written by rename, so any file seen is whole.
            if (File.Exists(file))
            {
                last = Dump.Read(file);
                if (check(last)) return last;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"the UI dump never matched; last: {(last is null ? "none" : string.Join(", ", last.Elements.Select(e => e.Path)))}\n{game.Output}");
        return last!;
    }

    private sealed record Element(string Path, string Name, Vec2 Centre, string? Text, bool Interactable);

    private sealed record Dump(IReadOnlyList<Element> Elements, int Cells)
    {
        public Element? Find(string name) => Elements.FirstOrDefault(e => e.Name == name);

        /// <summary>True when something of the named screen or object is visible.</summary>
        public bool Has(string root) => Elements.Any(e => e.Path == root || e.Path.StartsWith(root + "/", StringComparison.Ordinal));

        public static Dump Read(string file)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var elements = doc.RootElement.GetProperty("elements").EnumerateArray().Select(e =>
            {
                var r = e.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                return new Element(
                    e.GetProperty("path").GetString()!,
                    e.GetProperty("name").GetString()!,
                    new Vec2(r[0] + r[2] / 2, r[1] + r[3] / 2),
                    e.TryGetProperty("text", out var t) ? t.GetString() : null,
                    e.TryGetProperty("interactable", out var i) && i.GetBoolean());
            }).ToList();
            var cells = doc.RootElement.TryGetProperty("cells", out var c) ? c.GetArrayLength() : 0;
            return new Dump(elements, cells);
        }
    }
}
