/*
 * Checks the game's sound service on a headless host with a silent device that counts sounds. A
 * typical test builds an AudioRig, calls Loaded() so that the source pool and the clip table are
 * ready, starts sounds, then moves the clock with StepMs, so the milliseconds are simulated.
 * Results are read from ActiveSources (rented sources by clip name), Audio.Count (sources idle in
 * the pool) and the device's counters. Muting has two parts that callers set together:
 * Global.SetMute changes the profile's switch, and Audio.SetMute stops the running sounds or
 * starts the music.
 */
using Engine.Audio;
using Engine.Core;
using Game.View;

namespace Game.Tests.View;

public class AudioControllerTests
{
    /// <summary>
    /// Prefix of the loader's keys, not a folder on disk: the clip with the key Dir +
    /// "game_entry.ogg" is read from Audio/game_entry.ogg under the asset root.
    /// </summary>
    private const string Dir = "Assets/Asset/Audio/";

    /// <summary>
    /// Names as HasClip takes them, without extension. The length is compared with the loader's
    /// count of loaded assets, so a clip added to or dropped from the controller's table must be
    /// changed here too.
    /// </summary>
    private static readonly string[] _everyClip =
    [
        "game_background", "game_entry", "pp_fly",
        "game_connect1", "game_connect2", "game_connect3", "game_connect4",
        "game_connect5", "game_connect6", "game_connect7", "game_connect8",
        "game_levelBar", "game_merge1", "game_merge2", "game_merge3", "game_merge4",
        "ui_btn_click", "ui_pop_close", "ui_pop_up", "button", "level_up",
    ];

    [Fact]
    public void EveryClipOfTheTableLoadsUnderItsNameTheStartClipsBeforePreLoadCompletes()
    {
        using var rig = new AudioRig();
        var preload = rig.Audio.PreLoad(6, 1);
        Assert.True(rig.Host.StepUntil(() => preload.IsCompleted, 50));
        Assert.True(rig.Audio.HasClip("game_background") && rig.Audio.HasClip("game_entry") && rig.Audio.HasClip("pp_fly"));
        // Shows that the preload's task ends before the rest of the table is in; callers who await
        // it can rely on the three start clips only.
        Assert.False(rig.Audio.HasClip("level_up"));

        Assert.True(rig.Host.StepUntil(() => rig.Audio.IsPostLoaded, 100));
        foreach (var name in _everyClip) Assert.True(rig.Audio.HasClip(name), name);
        // One reference means the later pass did not load a start clip a second time.
        Assert.Equal(1, rig.Loader.RefCount(Dir + "pp_fly.mp3"));
        Assert.Equal(_everyClip.Length, rig.Loader.LoadedCount);
        Assert.DoesNotContain(rig.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The first expected number is the pool size straight after the call, before any frame. With 6
    /// sources and a threshold of 4, the call makes 4 and the next frame the remaining 2; with 5
    /// and 5 the call makes them all.
    /// </summary>
    [Theory]
    [InlineData(6, 1, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(6, 4, new[] { 4, 6 })]
    [InlineData(5, 5, new[] { 5 })]
    public void PreLoadCreatesAtMostThresholdSourcesPerFrame(int count, int threshold, int[] pooledAfterEachFrame)
    {
        using var rig = new AudioRig();
        var preload = rig.Audio.PreLoad(count, threshold);
        var seen = new List<int> { rig.Audio.Count };
        // The cap of 20 entries ends the loop if the pool stops growing, so the failure shows up
        // in the comparison below and not as a hang.
        while (rig.Audio.Count < count && seen.Count < 20)
        {
            rig.Host.Step();
            seen.Add(rig.Audio.Count);
        }
        Assert.Equal(pooledAfterEachFrame, seen);
        Assert.True(rig.Host.StepUntil(() => preload.IsCompleted, 5));
    }

    /// <summary>
    /// The count matters only to connect and merge. Connect counts above 8 use the last clip, so 12
    /// plays game_connect8, and levelBar plays level_up although the table also has a game_levelBar
    /// clip.
    /// </summary>
    [Theory]
    [InlineData("connect", 1, "game_connect1.ogg")]
    [InlineData("connect", 3, "game_connect3.ogg")]
    [InlineData("connect", 8, "game_connect8.ogg")]
    [InlineData("connect", 12, "game_connect8.ogg")]
    [InlineData("merge", 4, "game_merge4.ogg")]
    [InlineData("levelBar", 0, "level_up.ogg")]
    [InlineData("click", 0, "ui_btn_click.ogg")]
    [InlineData("popUp", 0, "ui_pop_up.ogg")]
    [InlineData("popClose", 0, "ui_pop_close.ogg")]
    [InlineData("ppFly", 0, "pp_fly.mp3")]
    public void EachPlayOperationPlaysItsClipOnce(string operation, int count, string file)
    {
        using var rig = new AudioRig().Loaded();
        Play(rig.Audio, operation, count);
        var playing = Assert.Single(rig.Audio.ActiveSources);
        Assert.Equal(Dir + file, playing.Value.Clip?.Key);
        Assert.True(playing.Value.IsPlaying);
        Assert.False(playing.Value.Loop);
        Assert.Equal(1, rig.Device.HeardCount);
    }

    [Fact]
    public void WhileMutedNoPlayOperationStartsASound()
    {
        using var rig = new AudioRig().Loaded();
        // Only the profile's switch is set here, without Audio.SetMute, so the play operations
        // must look at it themselves.
        rig.Global.SetMute(true);
        foreach (var op in new[] { "connect", "merge", "entry", "levelBar", "click", "popUp", "popClose", "ppFly" })
            Play(rig.Audio, op, 2);
        Assert.Equal(0, rig.Device.PlayingCount);
        // Runs past the 2500 ms entry wait, so music started late by the muted "entry" call would
        // be caught.
        rig.Host.StepMs(3000);
        Assert.Equal(0, rig.Device.PlayingCount);
        Assert.Empty(rig.Audio.ActiveSources);
        // The pool still has its 6 preloaded sources: a muted play leaves none rented.
        Assert.Equal(6, rig.Audio.Count);
    }

    [Fact]
    public void TheEntrySoundPlaysFirstAndTheMusicLoopsFrom2500MsOn()
    {
        using var rig = new AudioRig().Loaded();
        rig.Audio.PlayGameEntry();
        Assert.Equal(Dir + "game_entry.ogg", rig.Playing("game_entry"));
        Assert.Null(rig.Playing("game_background"));

        // The entry clip has ended by now and the music is not yet due, so there is a short
        // silence; the next 60 ms bring the clock to 2510 ms, just past the start.
        rig.Host.StepMs(2450);
        Assert.Null(rig.Playing("game_entry"));
        Assert.Null(rig.Playing("game_background"));

        rig.Host.StepMs(60);
        Assert.Equal(Dir + "game_background.ogg", rig.Playing("game_background"));
        Assert.True(rig.Audio.ActiveSources["game_background"].Loop);

        // Far past the clip's 32 s: a loop plays on.
        rig.Host.StepMs(40_000);
        Assert.Equal(Dir + "game_background.ogg", rig.Playing("game_background"));
        Assert.Equal(1, rig.Device.PlayingCount);
    }

    [Fact]
    public void MutingStopsEverySoundAtOnceAndUnmutingStartsTheMusicAlone()
    {
        using var rig = new AudioRig().Loaded();
        // Unmuting starts the music at once, without the entry wait, which makes it a quick way to
        // get a looping sound.
        rig.Audio.SetMute(false);
        rig.Audio.PlayConnect(3);
        rig.Audio.PlayConnect(3);
        rig.Audio.PlayUIClick();
        // Music, two connects and a click make 1 + 2 + 1 = 4. The two connects share one clip name
        // but count as two sounds.
        Assert.Equal(4, rig.Device.HeardCount);

        rig.Global.SetMute(true);
        rig.Audio.SetMute(true);
        Assert.Equal(0, rig.Device.PlayingCount);
        Assert.Empty(rig.Audio.ActiveSources);
        // Two sounds ran under one name, so a stop that reached just one source per name would
        // leave this below 6.
        Assert.Equal(6, rig.Audio.Count);

        rig.Global.SetMute(false);
        rig.Audio.SetMute(false);
        // The repeated call must not start a second music source; the playing count below stays at
        // 1.
        rig.Audio.SetMute(false);
        Assert.Equal(Dir + "game_background.ogg", rig.Playing("game_background"));
        Assert.Equal(1, rig.Device.PlayingCount);
        Assert.False(rig.Audio.ActiveSources["game_background"].Mute);
    }

    [Fact]
    public void MutingDuringTheEntryWaitKeepsTheMusicOff()
    {
        using var rig = new AudioRig().Loaded();
        rig.Audio.PlayGameEntry();
        rig.Host.StepMs(1000);
        rig.Global.SetMute(true);
        rig.Audio.SetMute(true);
        // The clock reaches 3000 ms, beyond the moment the music was due, so the pending start
        // must have been dropped by the mute.
        rig.Host.StepMs(2000);
        Assert.Equal(0, rig.Device.PlayingCount);

        rig.Global.SetMute(false);
        rig.Audio.SetMute(false);
        rig.Host.StepMs(100);
        Assert.Equal(1, rig.Device.PlayingCount);
    }

    [Fact]
    public void AOneShotsSourceReturnsToThePoolWhenItsClipEndsAndIsReused()
    {
        // With a single source in the pool, renting it empties the pool, so a return and a reuse
        // both show in the count.
        using var rig = new AudioRig().Loaded(preloadCount: 1);
        rig.Audio.PlayConnect(1);
        var source = rig.Audio.ActiveSources["game_connect1"];
        Assert.Equal(0, rig.Audio.Count);

        rig.Host.StepMs(400); // the clip is 420 ms
        Assert.Equal(0, rig.Audio.Count);
        rig.Host.StepMs(40);
        Assert.Equal(1, rig.Audio.Count);
        Assert.Empty(rig.Audio.ActiveSources);

        rig.Audio.PlayMerge(2);
        Assert.Same(source, rig.Audio.ActiveSources["game_merge2"]);
        // The parent still has one child, so the second sound created no further source object.
        Assert.Equal(1, source.Transform.Parent!.ChildCount);
    }

    [Fact]
    public void AOneShotCutShortByMutingDoesNotReturnItsSourceAgainOnceRentedAnew()
    {
        using var rig = new AudioRig().Loaded(preloadCount: 1);
        rig.Audio.PlayConnect(1); // 420 ms
        var source = rig.Audio.ActiveSources["game_connect1"];
        rig.Host.StepMs(100);
        rig.Global.SetMute(true);
        rig.Audio.SetMute(true);
        // Only the profile's switch goes back. Audio.SetMute(false) would start the music, which
        // would take the pool's only source.
        rig.Global.SetMute(false);
        rig.Audio.PlayLevelBar(); // 1350 ms, on the same source
        Assert.Same(source, rig.Audio.ActiveSources["level_up"]);

        // 600 ms after the connect sound began, its 420 ms are over, yet the level sound has
        // played just 500 of its 1350 ms. A stale end-of-clip return would stop it here and put
        // the source in the pool too early.
        rig.Host.StepMs(500); // past the connect sound's end
        Assert.True(source.IsPlaying);
        Assert.Equal(0, rig.Audio.Count);
        rig.Host.StepMs(1000);
        // Exactly 1: a second return of the same source would make it 2.
        Assert.Equal(1, rig.Audio.Count);
        Assert.DoesNotContain(rig.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AConnectSoundAskedForBeforeItsLoadIsLoadedOnTheSpotAndKeptOnce()
    {
        using var rig = new AudioRig();
        var preload = rig.Audio.PreLoad(6, 1);
        Assert.True(rig.Host.StepUntil(() => preload.IsCompleted, 50));
        Assert.False(rig.Audio.HasClip("game_connect8"));

        // 9 falls back to clip 8, which the background loading has not reached yet.
        rig.Audio.PlayConnect(9);
        Assert.Equal(Dir + "game_connect8.ogg", rig.Playing("game_connect8"));

        Assert.True(rig.Host.StepUntil(() => rig.Audio.IsPostLoaded, 100));
        // The later pass must find the clip already kept; taking it again would raise the count to
        // 2.
        Assert.Equal(1, rig.Loader.RefCount(Dir + "game_connect8.ogg"));
    }

    [Fact]
    public void AMissingClipIsLoggedOnceAndItsSoundsAreSkipped()
    {
        // The unique folder name keeps parallel runs apart. Only the entry clip is copied, so
        // every other clip is missing.
        var root = Path.Combine(Path.GetTempPath(), "audio-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        File.Copy(Path.Combine(AudioRig.AssetRoot, "Audio", "game_entry.ogg"), Path.Combine(root, "Audio", "game_entry.ogg"));
        try
        {
            // Declared inside the try so that the rig is disposed before the finally block deletes
            // its folder. Loaded() also shows that missing clips do not stop the preload from
            // finishing.
            using var rig = new AudioRig(root).Loaded();
            Assert.True(rig.LogLines.Contains("\"game_background\"", LogLevel.Error));

            rig.Audio.PlayGameEntry();
            Assert.Equal(Dir + "game_entry.ogg", rig.Playing("game_entry"));
            rig.Host.StepMs(3000);
            rig.Audio.PlayMerge(1);
            rig.Audio.PlayMerge(1);
            Assert.Equal(0, rig.Device.PlayingCount);
            // Skipped sounds must not keep a rented source, so all 6 are back.
            Assert.Equal(6, rig.Audio.Count);
            Assert.Single(rig.LogLines.Lines, l => l.Message.Contains("\"game_merge1\""));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void DisposingSilencesEverythingAndFreesEveryClipAndSource()
    {
        // No using here, since disposal is what is tested. The finally block disposes the rig and
        // with it the controller a second time, so Dispose must bear being repeated.
        var rig = new AudioRig().Loaded();
        try
        {
            rig.Audio.SetMute(false);
            rig.Audio.PlayConnect(2);
            // Fetched before disposal, while the playing source can still be looked up to reach
            // its parent.
            var listener = rig.Audio.ActiveSources["game_connect2"].Transform.Parent!.GameObject;

            rig.Audio.Dispose();
            Assert.Equal(0, rig.Device.PlayingCount);
            Assert.Equal(0, rig.Loader.LoadedCount);
            Assert.True(listener.IsDestroyed);

            rig.Audio.PlayConnect(2);
            rig.Audio.SetMute(false);
            rig.Host.StepMs(1000);
            Assert.Equal(0, rig.Device.PlayingCount);
            Assert.DoesNotContain(rig.LogLines.Lines, l => l.Level >= LogLevel.Warning);
        }
        finally
        {
            rig.Dispose();
        }
    }

    [Fact]
    public void PlayingAndEndingSoundsAllocatesNothingOnceWarm()
    {
        using var rig = new AudioRig().Loaded();
        rig.Audio.SetMute(false);
        // One round starts 8 + 1 + 1 = 10 sounds in the same frame. With the music that needs 11
        // sources against 6 preloaded, so the two warm-up rounds let the pool grow before
        // measuring. The 500 ms step lets the sounds end and their sources return.
        void Round()
        {
            for (var n = 1; n <= 8; n++) rig.Audio.PlayConnect(n);
            rig.Audio.PlayMerge(3);
            rig.Audio.PlayUIClick();
            rig.Host.StepMs(500);
        }
        Round();
        Round();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, rig.Device.PlayingCount);
    }

    [Fact]
    public void TheMergeSoundIsDrawnOneToFourFromTheRunsSeededRandom()
    {
        // RandomMergeSound is static and draws from the running host's random, so the host must be
        // alive while drawing. ToArray forces the lazy query to run before the host is disposed.
        int[] Draws(int seed)
        {
            using var host = new EngineHost(new Engine.Headless.HeadlessBackend(), seed: seed);
            return Enumerable.Range(0, 200).Select(_ => AudioController.RandomMergeSound()).ToArray();
        }
        var draws = Draws(7);
        Assert.Equal([1, 2, 3, 4], draws.Distinct().Order());
        Assert.Equal(draws, Draws(7));
    }

    /// <summary>
    /// Maps the names in the test data to calls. An unknown name throws, because a misspelt one
    /// would otherwise pass unnoticed in the muted test, which expects silence.
    /// </summary>
    private static void Play(AudioController audio, string operation, int count)
    {
        switch (operation)
        {
            case "connect": audio.PlayConnect(count); break;
            case "merge": audio.PlayMerge(count); break;
            case "entry": audio.PlayGameEntry(); break;
            case "levelBar": audio.PlayLevelBar(); break;
            case "click": audio.PlayUIClick(); break;
            case "popUp": audio.PlayPopUp(); break;
            case "popClose": audio.PlayPopClose(); break;
            case "ppFly": audio.PlayPPFly(); break;
            default: throw new ArgumentException(operation);
        }
    }
}
