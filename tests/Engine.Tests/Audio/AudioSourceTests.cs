/*
 * Checks that an AudioSource's playing state follows frame time, looping, muting, restarts and the
 * life of its game object, with a silent device in place of real output. Each test opens its own
 * TestHost, gets a source with a loaded clip from NewSource, then steps the host and reads both
 * the source and the device's counters. The host has to exist first, because the clip is loaded
 * through its audio device. Reading both sides shows that a source which reports it has stopped
 * has also given up its voice.
 */
using Engine.Audio;
using Engine.SceneGraph;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    // game_connect1.ogg: 18522 samples at 44.1 kHz = 0.42 s, about 25 frames at 60 fps.
    private const string Connect = "game_connect1.ogg";

    /// <summary>
    /// Assert.IsType demands exactly a SilentAudioDevice, since the tests depend on its counters.
    /// The object's name, Sound, is what the inactive-source test looks for in the log.
    /// </summary>
    private static (AudioSource Source, SilentAudioDevice Device) NewSource(TestHost t, string file = Connect)
    {
        var device = Assert.IsType<SilentAudioDevice>(t.Host.Audio);
        var source = new GameObject("Sound").AddComponent<AudioSource>();
        source.Clip = device.LoadClip("Assets/Asset/Audio/" + file, AudioFixtures.Clip(file));
        return (source, device);
    }

    [Fact]
    public void AOneShotPlaysUntilItsLengthHasPassedOnTheScaledFrameClock()
    {
        using var t = new TestHost();
        var (source, device) = NewSource(t);
        Assert.Equal(0.42f, source.Length, 3);
        source.Play();
        Assert.True(source.IsPlaying);

        // Scaled time decides the end: 200 + 200 = 400 ms is short of the clip's 420 ms, and the
        // last 34 ms bring it to 434 ms. The 60 frames at scale 0 are a full second, so a sound
        // timed by the unscaled clock would already be over.
        t.Host.StepMs(200);
        t.Host.Clock.TimeScale = 0; // paused time holds the sound where it is
        t.Host.Step(60);
        Assert.True(source.IsPlaying);
        t.Host.Clock.TimeScale = 1;
        t.Host.StepMs(200);
        Assert.True(source.IsPlaying);
        t.Host.StepMs(34);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void ALoopPlaysPastItsLengthUntilStopped()
    {
        using var t = new TestHost();
        var (source, device) = NewSource(t);
        source.Loop = true;
        source.Play();
        t.Host.StepMs(5_000);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void AMutedSourceKeepsPlayingUnheardAndIsHeardAgainWhenUnmuted()
    {
        using var t = new TestHost();
        var (source, device) = NewSource(t);
        source.Loop = true;
        source.Mute = true;
        source.Play();
        // No frame is stepped in this test, so HeardCount has to follow Mute and Volume as soon as
        // they are set.
        Assert.True(source.IsPlaying);
        Assert.Equal(0, device.HeardCount);
        source.Mute = false;
        Assert.Equal(1, device.HeardCount);
        source.Volume = 0;
        Assert.Equal(0, device.HeardCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PlayingAgainRestartsFromTheBeginningWithOneVoice()
    {
        using var t = new TestHost();
        var (source, device) = NewSource(t);
        source.Play();
        t.Host.StepMs(300);
        // The restart at 300 ms moves the end to about 720 ms, so the source still plays at 600 ms
        // and is done at 750 ms.
        source.Play();
        Assert.Equal(1, device.PlayingCount);
        t.Host.StepMs(300); // 600 ms after the first start: past its end, not past the second's
        Assert.True(source.IsPlaying);
        t.Host.StepMs(150);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("new clip")]
    public void LosingItsObjectOrItsClipStopsTheSound(string how)
    {
        using var t = new TestHost();
        var (source, device) = NewSource(t);
        source.Loop = true;
        source.Play();
        var go = source.GameObject;
        // The clip loops and no frame is stepped afterwards, so only the change itself can have
        // ended the sound. IsPlaying must still answer on a destroyed source.
        switch (how)
        {
            case "deactivate": go.SetActive(false); break;
            case "destroy": GameObject.Destroy(go); break;
            case "new clip": source.Clip = device.LoadClip("b", AudioFixtures.Clip("game_connect2.ogg")); break;
        }
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void AnInactiveSourceOrOneWithoutAClipDoesNotPlayAndSaysWhy()
    {
        using var t = new TestHost();
        var (source, device) = NewSource(t);
        source.GameObject.SetActive(false);
        source.Play();
        var empty = new GameObject("Empty").AddComponent<AudioSource>();
        empty.Play();
        Assert.Equal(0, device.PlayingCount);
        Assert.Contains(t.Log.Lines, l => l.Message.Contains("Sound is inactive"));
        Assert.Contains(t.Log.Lines, l => l.Message.Contains("Empty has no clip"));
    }

    [Fact]
    public void PlayingStoppingAndSteppingAllocateNothingOnceWarm()
    {
        using var t = new TestHost();
        var (source, device) = NewSource(t);
        var loop = new GameObject("Loop").AddComponent<AudioSource>();
        loop.Clip = source.Clip;
        loop.Loop = true;
        loop.Play();
        // Fifty rounds let one-time allocations happen before the measurement starts.
        for (var i = 0; i < 50; i++) { source.Play(); device.Step(t.Host.Clock); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Stop runs only on every third round, so Play meets both a sound still going and a
        // stopped one. The device is stepped directly, which keeps the rest of the frame out of
        // the count.
        for (var i = 0; i < 1_000; i++)
        {
            source.Play();
            _ = source.IsPlaying;
            source.Mute = i % 2 == 0;
            device.Step(t.Host.Clock);
            if (i % 3 == 0) source.Stop();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
