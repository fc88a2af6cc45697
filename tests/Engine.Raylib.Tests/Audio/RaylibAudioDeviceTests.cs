/*
 * Checks audio playback by relaunching this test assembly as a child process whose environment
 * selects the sound setup. RunProbe writes an ALSA configuration, starts the child so that
 * StartupHook hands over to AudioProbe, and turns the printed "name=value" lines into a
 * dictionary. The tests skip when the child did not get the kind of device they need, then compare
 * the reported strings.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using TestSupport;

namespace Engine.Raylib.Tests.Audio;

/// <summary>
/// The real sound device, each case in a child process with its own ALSA setup: ALSA's null device
/// opens without a sound card, and a device that does not exist stands for a machine without one.
/// </summary>
public class RaylibAudioDeviceTests
{
    /// <summary>
    /// Included at the head of the generated configuration, and its absence skips the tests.
    /// </summary>
    private const string SystemAlsaConf = "/usr/share/alsa/alsa.conf";

    [SkippableFact]
    public void WithAnOpenDeviceAOneShotPlaysForItsLengthOverlapsItselfAndALoopRunsUntilStopped()
    {
        // In ALSA's syntax the exclamation mark replaces an earlier definition instead of merging
        // with it.
        var r = RunProbe("pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        Skip.If(r["device"] != "raylib", "the sound device did not open even on ALSA's null device");
        Assert.Equal("True", r["audible"]);
        Assert.Equal("0", r["silentNotices"]);
        // The later timings rest on this length: the probe looks at 210 + 160 = 370 ms, when the
        // clip still plays, and again 100 ms on at 470 ms, when it has ended.
        Assert.Equal("420", r["lengthMs"]);
        Assert.Equal("True", r["playingAtStart"]);
        Assert.Equal("True", r["bothPlaying"]);
        Assert.Equal("True", r["playingJustBeforeItsEnd"]);
        Assert.Equal("False", r["playingJustAfterItsEnd"]);
        Assert.Equal("0", r["voicesLeft"]);
        Assert.Equal("True", r["loopPlayingAfterThreeLengths"]);
        Assert.Equal("1", r["heldWhilePaused"]);
        Assert.Equal("True", r["loopPlayingWhilePaused"]);
        // Still 1: the paused loop is held, while the one-shot requested during the pause is not
        // added.
        Assert.Equal("1", r["heldAfterAOneShot"]);
        Assert.Equal("0", r["heldAfterResume"]);
        Assert.Equal("True", r["loopPlayingAfterResume"]);
        Assert.Equal("True", r["loopPlayingMuted"]);
        Assert.Equal("False", r["loopPlayingAfterStop"]);
    }

    [SkippableFact]
    public void WithoutADeviceTheGameRunsSilentSaysSoOnceAndKeepsTheSameTimings()
    {
        var r = RunProbe("pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        Skip.If(r["device"] != "silent", "a sound device opened although ALSA's default points at no card");
        Assert.Equal("False", r["audible"]);
        Assert.Equal("1", r["silentNotices"]);
        // Same checkpoints as with a real device, 370 and 470 ms on the frame clock, so game logic
        // waiting for a sound behaves alike without one.
        Assert.Equal("True", r["playingJustBeforeItsEnd"]);
        Assert.Equal("False", r["playingJustAfterItsEnd"]);
        Assert.Equal("True", r["loopPlayingAfterThreeLengths"]);
        Assert.Equal("False", r["loopPlayingAfterStop"]);
    }

    private static Dictionary<string, string> RunProbe(string alsaDefaults)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(SystemAlsaConf), "no ALSA configuration on this machine");
        var dir = Path.Combine(Path.GetTempPath(), "audio-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var conf = Path.Combine(dir, "asound.conf");
            // The angle brackets include the system file; it comes first so that the defaults
            // after it take precedence.
            File.WriteAllText(conf, $"<{SystemAlsaConf}>\n{alsaDefaults}");
            var self = typeof(AudioProbe).Assembly.Location;
            // Reuses the running dotnet host when there is one; under another host executable it
            // relies on dotnet being on the PATH.
            var dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
            var start = new ProcessStartInfo(dotnet, [self]) { WorkingDirectory = dir };
            // The hook runs before the assembly's entry point and exits the process itself, so the
            // child never starts the test runner.
            start.Environment["DOTNET_STARTUP_HOOKS"] = self;
            start.Environment[AudioProbe.ClipVariable] = Path.Combine(AudioDir(), "game_connect1.ogg");
            start.Environment["ALSA_CONFIG_PATH"] = conf;
            // Names a socket that does not exist, so a running PulseAudio server cannot stand in
            // for the ALSA device under test.
            start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-sound-server");
            var child = ChildProcess.Run(start, 60_000);
            if (child is null) Assert.Fail("the audio probe did not finish within 60 s");
            var lines = child.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var result = new Dictionary<string, string>();
            foreach (var line in lines)
            {
                // Splits at the first equals sign: "lengthMs=420" gives the key lengthMs and the
                // value 420. A repeated name keeps its last value.
                var eq = line.IndexOf('=');
                // raylib's own log lines share the output; the probe's are plain "name=value".
                if (eq > 0 && !line.Contains(' ')) result[line[..eq]] = line[(eq + 1)..];
            }
            // The device name is the first thing the probe reports, so its absence means the probe
            // never got going; both streams go into the message.
            Assert.True(child.ExitCode == 0 && result.ContainsKey("device"),
                $"the audio probe failed (exit {child.ExitCode}):\n{child.StandardOutput}\n{child.StandardError}");
            return result;
        }
        finally
        {
            // A failed clean-up is ignored so that it cannot hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The compiler fills in this source file's path, and the search climbs from there to the
    /// folder holding both Game.slnx and assets/Audio. The sources must therefore still be where
    /// they were built.
    /// </summary>
    private static string AudioDir([CallerFilePath] string source = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(source)!); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets", "Audio");
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("assets/Audio was not found above the test sources.");
    }
}
