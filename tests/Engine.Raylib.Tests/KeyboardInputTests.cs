/*
 * Sends real X keyboard events to the test window with xdotool and checks what a focused
 * InputField makes of them. Each test wraps the shared window in a LentWindow, builds a small form
 * in its own EngineHost, steps once and focuses the field. Drive then runs xdotool and steps the
 * host at the same time, because the window reads its events only while frames are drawn.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>Keys from outside the process (xdotool, as the game's window tests drive it) reach a text field.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardInputTests(WindowFixture window)
{
    /// <summary>
    /// xdotool finds the window by this text, so it has to match the title the shared window was
    /// opened with.
    /// </summary>
    private const string Title = "Engine.Raylib tests";

    [SkippableFact]
    public void TextAndKeysSentWithXdotoolReachTheFocusedField()
    {
        // Disposing the host must not close the window that other tests share, and the wrapper's
        // Dispose does nothing.
        var backend = new LentWindow(window.Window);
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed");
        using var host = new EngineHost(backend);
        host.Render.DefaultFont = window.Regular;
        var root = RectTransform.Create("Form");
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<CanvasScaler>();
        var fieldRt = RectTransform.Create("Email", root.Transform);
        fieldRt.SizeDelta = new Vec2(900, 120);
        fieldRt.GameObject.AddComponent<Image>();
        var field = fieldRt.GameObject.AddComponent<InputField>();
        field.TextComponent = RectTransform.Create("Text", fieldRt.Transform).Stretch().GameObject.AddComponent<Text>();
        field.TextComponent.Color = Rgba.Black;
        field.CharacterLimit = 320;
        var submitted = 0;
        field.Submitted += _ => submitted++;
        host.Step();
        field.Focus();

        // Without a window manager the keyboard goes to the window under the pointer.
        Drive(host, "search", "--name", Title, "mousemove", "--window", "%1", "20", "20",
            "type", "--delay", "20", "Jo.user+tag@example.comX");
        // BackSpace removes the trailing X, shift+Home selects the 23 characters left and ctrl+c
        // copies them. End drops the selection, so ctrl+v appends instead of replacing, which
        // gives the text twice, and Return submits once.
        Drive(host, "key", "--delay", "40", "BackSpace", "shift+Home", "ctrl+c", "End", "ctrl+v", "Return");

        Assert.Equal("Jo.user+tag@example.comJo.user+tag@example.com", field.Text);
        Assert.Equal(1, submitted);
        Assert.Equal("Jo.user+tag@example.com", backend.GetClipboardText());
    }

    [SkippableFact]
    public void ACharacterOfTheKeyboardLayoutTypesAsThatCharacter()
    {
        var backend = new LentWindow(window.Window);
        Skip.IfNot(File.Exists("/usr/bin/xdotool") && File.Exists("/usr/bin/setxkbmap"), "xdotool or setxkbmap is not installed");
        using var host = new EngineHost(backend);
        var root = RectTransform.Create("Form");
        root.GameObject.AddComponent<Canvas>();
        var fieldRt = RectTransform.Create("Name", root.Transform);
        fieldRt.GameObject.AddComponent<Image>();
        var field = fieldRt.GameObject.AddComponent<InputField>();
        host.Step();
        field.Focus();
        // A German layout has ö and ß on keys of their own; the typed code points are the layout's.
        Run("setxkbmap", "de");
        try
        {
            Drive(host, "search", "--name", Title, "mousemove", "--window", "%1", "20", "20", "type", "--delay", "30", "Jörg Strauß");
        }
        finally
        {
            // The layout belongs to the X server and would outlast this process, so it is set back
            // even when the typing fails.
            Run("setxkbmap", "us");
        }
        Assert.Equal("Jörg Strauß", field.Text);
    }

    private static void Run(string file, params string[] args)
    {
        using var p = Process.Start(file, args);
        // The order matters: ExitCode throws while the process is still running, and && skips it
        // after a timeout.
        Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, $"{file} failed");
    }

    /// <summary>Runs xdotool while the host keeps drawing frames (which is when the window reads its events).</summary>
    private static void Drive(EngineHost host, params string[] args)
    {
        // Error output is redirected so that the assertion below can show it, and redirection
        // requires UseShellExecute to be off.
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var until = Stopwatch.StartNew();
        while (!p.HasExited && until.Elapsed < TimeSpan.FromSeconds(20)) host.Step();
        // Has to come before the ExitCode check, since the loop above also ends after 20 seconds
        // with xdotool still running.
        Assert.True(p.HasExited, "xdotool did not finish");
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        // The last events arrive with the next polls.
        var settle = Stopwatch.StartNew();
        while (settle.ElapsedMilliseconds < 200) host.Step();
    }
}
