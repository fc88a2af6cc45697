using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.SceneGraph;

namespace Engine.Raylib.Tests.Audio;

/// <summary>
/// Opens the real sound device in a child process (whose sound setup the test chooses), plays a clip
/// as one-shots and as a loop on the headless frame clock, and prints what it saw as "name=value" lines.
/// </summary>
internal static class AudioProbe
{
    public const string ClipVariable = "ENGINE_AUDIO_PROBE_CLIP";

    public static int Run(string clipPath)
    {
        var log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(log);
        using var host = new EngineHost(new HeadlessBackend(), new AppInfo { PersistentDataPath = Path.GetTempPath() }, logger);
        host.UseAudio(RaylibAudioDevice.Open(host.Clock, logger));
        var device = host.Audio;
        Report("device", device.Name);
        Report("audible", device.IsAudible);
        Report("silentNotices", log.Lines.Count(l => l.Message.Contains("no sound device")));

        var clip = device.LoadClip("probe", clipPath);
        Report("lengthMs", clip.LengthMs);
        var first = NewSource(clip);
        var second = NewSource(clip);

        first.Play();
        Report("playingAtStart", first.IsPlaying);
        host.StepMs(clip.LengthMs / 2);
        second.Play(); // the same clip, overlapping itself
        Report("bothPlaying", first.IsPlaying && second.IsPlaying);
        host.StepMs(clip.LengthMs / 2 - 50);
        Report("playingJustBeforeItsEnd", first.IsPlaying);
        host.StepMs(100);
        // Past its length on the frame clock a one-shot ends as soon as the output has played it; on a
        // busy machine the output may lag the stepped clock, so give it real time to drain (bounded).
        DrainOutput(host, () => !first.IsPlaying);
        Report("playingJustAfterItsEnd", first.IsPlaying);
        host.StepMs(clip.LengthMs);
        DrainOutput(host, () => ((device as RaylibAudioDevice)?.PlayingCount ?? -1) == 0);
        Report("voicesLeft", (device as RaylibAudioDevice)?.PlayingCount ?? -1);

        first.Loop = true;
        first.Play();
        host.StepMs(clip.LengthMs * 3);
        Report("loopPlayingAfterThreeLengths", first.IsPlaying);
        device.SetPaused(true);
        host.StepMs(clip.LengthMs);
        Report("heldWhilePaused", (device as RaylibAudioDevice)?.HeldCount ?? -1);
        Report("loopPlayingWhilePaused", first.IsPlaying);
        // A one-shot asked for while held is not heard, and counts as playing for its length only.
        second.Play();
        Report("heldAfterAOneShot", (device as RaylibAudioDevice)?.HeldCount ?? -1);
        device.SetPaused(false);
        host.Step();
        Report("heldAfterResume", (device as RaylibAudioDevice)?.HeldCount ?? -1);
        host.StepMs(clip.LengthMs * 2);
        Report("loopPlayingAfterResume", first.IsPlaying);
        first.Mute = true;
        host.Step();
        Report("loopPlayingMuted", first.IsPlaying);
        first.Stop();
        Report("loopPlayingAfterStop", first.IsPlaying);
        return 0;
    }

    private static void DrainOutput(EngineHost host, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            Thread.Sleep(5);
            host.Step();
        }
    }

    private static AudioSource NewSource(AudioClip clip)
    {
        var source = new GameObject("Probe").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    private static void Report(string name, object value) => Console.WriteLine($"{name}={value}");
}
