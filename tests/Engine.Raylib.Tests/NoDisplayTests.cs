/*
 * Checks that opening a window without a usable display ends in a managed exception with a helpful
 * message. One test removes the display variables, the other points DISPLAY at a server that does
 * not answer. Both change the environment of the whole process and put it back in a finally block.
 */
using Engine.Backends;

namespace Engine.Raylib.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, so the others in this collection do not
/// see the changed variables.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NoDisplayTests
{
    [Fact]
    public void OpeningWithoutADisplayThrowsTheClearErrorInsteadOfEndingTheProcess()
    {
        // Null when the variable is unset; setting null again in the finally block leaves it
        // unset.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            using var backend = new RaylibBackend();

            var e = Assert.Throws<InvalidOperationException>(() => backend.Open(new WindowOptions()));

            Assert.Equal("no display: run with --headless or under xvfb-run", e.Message);
            // After the failed Open the backend must still answer calls: it reports no close
            // request, saves nothing and refuses to load a font with an exception.
            Assert.False(backend.ShouldClose);
            Assert.False(backend.SaveScreenshot(Path.Combine(Path.GetTempPath(), "never.png")));
            Assert.Throws<InvalidOperationException>(() => backend.LoadFont("f", Path.Combine(WindowFixture.AssetRoot, "fonts", "Comfortaa-Bold.ttf")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [SkippableFact]
    public void ADisplayThatDoesNotOpenGivesTheSameErrorInsteadOfACrash()
    {
        const string missing = ":4242";
        // The probe has three answers: null means it could not ask and true that a server exists
        // after all. Only false lets the test go on.
        Skip.If(DisplayProbe.CanOpenX11(missing) is null, "no X library to ask");
        Skip.If(DisplayProbe.CanOpenX11(missing) == true, "an X server answers on " + missing);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", missing);
            using var backend = new RaylibBackend();

            var e = Assert.Throws<InvalidOperationException>(() => backend.Open(new WindowOptions()));

            // Compares only the start, because here the message also names the display that
            // failed.
            Assert.StartsWith("no display: run with --headless or under xvfb-run", e.Message);
            Assert.Contains(missing, e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}
