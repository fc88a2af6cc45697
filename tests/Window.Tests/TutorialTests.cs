using Game.Plugins.Persist;
using Game.Progress;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>The first-run guide in the real window, found through the UI dump and pressed with the real mouse.</summary>
public sealed class TutorialTests
{
    private const int Width = 540;
    private const int Height = 960;

    [SkippableFact]
    public void TheGuideShowsOnAFreshDataFolderAndNeverAgainAfterItIsConfirmed()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        var dir = Directory.CreateTempSubdirectory("window-tests-tutorial-").FullName;
        try
        {
            using (var run = new DumpedGame(dir, Width, Height))
            {
                // The guide is up once the loading cover has gone.
                var shown = run.WaitFor(d => !d.Has("Loading") && d.Find("BtnGot") is { Interactable: true }, "the guide's button");
                Assert.Contains(shown.Elements, e => e.Path.StartsWith("NoviceGuideUI/", StringComparison.Ordinal) && e.Text == "HOW TO PLAY");
                run.Game.Drag(shown.Find("BtnGot")!.Centre);
                run.WaitFor(d => !d.Has("NoviceGuideUI"), "the guide closed");
                run.Quit();
            }
            Assert.False(StoredProfile(dir).IsNeedNovice);

            using (var run = new DumpedGame(dir, Width, Height))
            {
                var ready = run.WaitForBoard();
                Assert.False(ready.Has("NoviceGuideUI"), "the guide showed again after it was confirmed");
                // The last dump, written as the game ended, still has no guide.
                Assert.False(run.Quit().Has("NoviceGuideUI"));
            }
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
}
