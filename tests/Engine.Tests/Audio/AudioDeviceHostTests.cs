using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public class AudioDeviceHostTests
{
    /// <summary>Counts what the host does with its device.</summary>
    private sealed class CountingDevice : IAudioDevice
    {
        public int Steps;
        public bool Disposed;
        public string Name => "counting";
        public bool IsAudible => true;
        public AudioClip LoadClip(string key, string path) => new(key, 1f, 1, 44100, this);
        public void FreeClip(AudioClip clip) => clip.MarkReleased();
        public int Play(AudioClip clip, bool loop, float volume) => 1;
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void SetVolume(int voice, float volume) { }
        public void Step(FrameClock clock) => Steps++;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void TheHostStartsSilentStepsItsDeviceEveryFrameAndDisposesEachDeviceItHeld()
    {
        // Disposed by hand below, not with using, so that the second device can be checked
        // afterwards.
        var t = new TestHost();
        Assert.False(t.Host.Audio.IsAudible);
        var first = new CountingDevice();
        var second = new CountingDevice();
        t.Host.UseAudio(first);
        t.Host.Step(3);
        t.Host.UseAudio(second);
        Assert.True(first.Disposed);
        t.Host.Step(2);
        // The first count stays at 3, since a replaced device gets no more steps.
        Assert.Equal((3, 2), (first.Steps, second.Steps));
        t.Dispose();
        Assert.True(second.Disposed);
    }

    [Fact]
    public void TheStandInForAMissingDeviceSaysSoOnceAndStaysSilent()
    {
        using var t = new TestHost();
        // This device is not handed to UseAudio; it shares only the host's clock and logger.
        using var device = SilentAudioDevice.ForMissingDevice(t.Host.Clock, "no card", t.Host.Logger);
        var clip = device.LoadClip("k", AudioFixtures.Clip("ui_btn_click.ogg"));
        device.Play(clip, loop: false, volume: 1f);
        device.Play(clip, loop: true, volume: 1f);
        t.Host.Step(5);
        // Two plays must give one log line, and that line must also carry the reason passed in.
        Assert.Single(t.Log.Lines, l => l.Message.Contains("no sound device") && l.Message.Contains("no card"));
        Assert.False(device.IsAudible);
    }
}
