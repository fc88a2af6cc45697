using Engine.Raylib.Tests.Audio;

/// <summary>
/// Lets this test assembly run as the audio probe's child process: the runtime calls a startup hook
/// before the entry point (which belongs to the test SDK). The runtime requires this exact name, in
/// no namespace. Without the probe's variable it does nothing.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var clip = Environment.GetEnvironmentVariable(AudioProbe.ClipVariable);
        if (string.IsNullOrEmpty(clip)) return;
        Environment.Exit(AudioProbe.Run(clip));
    }
}
