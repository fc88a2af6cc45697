/*
 * Checks what UITreeDump writes to its JSON file and when it writes it. Each test builds a small
 * tree with UIFixture, adds the dump to the fixture's host as a system and steps the host. The
 * dump does its work inside those frames, so a test must step before it reads the file or the
 * Writes counter.
 */
using System.Text.Json;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UITreeDumpTests
{
    [Fact]
    public void AnElementOfANestedCanvasDrawnOnItsOwnIsNamedFromItsScreensRoot()
    {
        using var f = new UIFixture(540, 960);
        var path = Path.Combine(f.T.DataDir, "ui.json");
        var panel = UIFixture.At(f.Canvas.RectTransform, "Panel", 540, 960, 800, 600);
        var nested = panel.GameObject.AddComponent<Canvas>();
        // The nested canvas now sorts on its own layer and order, apart from its parent. Its paths
        // must still begin at TestCanvas and not restart at Panel.
        nested.OverrideSorting = true;
        nested.SortingLayerName = SortingLayers.UI;
        nested.SortingOrder = 5;
        UIFixture.NewButton(panel, "BtnCollect", 100, 100);
        using var dump = new UITreeDump(f.T.Host, path);
        f.T.Host.AddSystem(dump);
        f.Frame();

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(["TestCanvas", "TestCanvas/Panel", "TestCanvas/Panel/BtnCollect"],
            doc.RootElement.GetProperty("elements").EnumerateArray().Select(e => e.GetProperty("path").GetString()));
    }

    [Fact]
    public void TheDumpListsVisibleElementsInWindowPixelsAndIsRewrittenOnlyWhenTheyChange()
    {
        using var f = new UIFixture(540, 960);
        var path = Path.Combine(f.T.DataDir, "ui.json");
        var panel = UIFixture.At(f.Canvas.RectTransform, "Panel", 540, 960, 800, 600);
        panel.GameObject.AddComponent<Image>();
        var button = UIFixture.NewButton(panel, "PauseBtn", 100, 100);
        var label = RectTransform.Create("Text", button.Transform).Stretch().GameObject.AddComponent<Text>();
        label.Value = "PAUSE";
        // Alpha 0 on the group hides Faded and its child Inside, and the inactive Off is left out
        // too, so the path list below has none of the three.
        var hidden = UIFixture.At(f.Canvas.RectTransform, "Faded", 10, 10, 10, 10);
        hidden.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        UIFixture.At(hidden, "Inside", 1, 1, 1, 1);
        UIFixture.At(f.Canvas.RectTransform, "Off", 10, 10, 10, 10).GameObject.SetActive(false);
        using var dump = new UITreeDump(f.T.Host, path);
        f.T.Host.AddSystem(dump);
        f.Frame();

        using (var doc = JsonDocument.Parse(File.ReadAllText(path)))
        {
            var root = doc.RootElement;
            Assert.Equal([540, 960], root.GetProperty("window").EnumerateArray().Select(e => e.GetInt32()));
            var elements = root.GetProperty("elements").EnumerateArray().ToList();
            Assert.Equal(["TestCanvas", "TestCanvas/Panel", "TestCanvas/Panel/PauseBtn", "TestCanvas/Panel/PauseBtn/Text"],
                elements.Select(e => e.GetProperty("path").GetString()));
            // The window is half the reference size, so the 800 by 600 panel covers 400 by 300
            // pixels around (270, 480). The button's centre is at (120, 380); taking off half of
            // its 100 by 50 pixels gives 70, 355.
            var pause = elements[2];
            Assert.Equal("PauseBtn", pause.GetProperty("name").GetString());
            // The panel's top left is at (70, 330) in the window; the button's centre 50, 50 reference pixels further.
            Assert.Equal([70f, 355f, 100f, 50f], pause.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()));
            Assert.True(pause.GetProperty("button").GetBoolean());
            Assert.True(pause.GetProperty("interactable").GetBoolean());
            // A property that does not apply is absent, not null or false: the button has no text
            // and the label has no button.
            Assert.False(pause.TryGetProperty("text", out _));
            Assert.Equal("PAUSE", elements[3].GetProperty("text").GetString());
            Assert.False(elements[3].TryGetProperty("button", out _));
        }

        var writes = dump.Writes;
        // A full second spans several 200 ms checks, and none of them may write while the tree is
        // unchanged.
        f.T.Host.StepMs(1000);
        Assert.Equal(writes, dump.Writes);

        // One changed flag must cost exactly one write, and 250 ms is long enough for the next
        // check to come due.
        button.Interactable = false;
        f.T.Host.StepMs(250);
        Assert.Equal(writes + 1, dump.Writes);
        label.Value = "GO";
        f.Frame(3); // within 200 ms of the last check: not yet
        Assert.Equal(writes + 1, dump.Writes);
        f.T.Host.StepMs(250);
        Assert.Equal(writes + 2, dump.Writes);
        Assert.Contains("\"GO\"", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Contains("\"interactable\":false", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void CheckingAnUnchangedTreeAllocatesNothing()
    {
        using var f = new UIFixture();
        // With both callbacks cleared, nothing they would do per drawn sprite or text can add to
        // the bytes counted below.
        f.T.Backend.OnSprite = null;
        f.T.Backend.OnText = null;
        var b = UIFixture.NewButton(f.Canvas.RectTransform, "Btn", 300, 300);
        RectTransform.Create("Text", b.Transform).GameObject.AddComponent<Text>().Value = "OK";
        using var dump = new UITreeDump(f.T.Host, Path.Combine(f.T.DataDir, "ui.json"));
        f.T.Host.AddSystem(dump);
        // The first write and any first-use allocations fall in this half second, before the
        // baseline is read.
        f.T.Host.StepMs(500);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.T.Host.StepMs(1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Exactly one write proves that the dump really ran; a dump that did nothing would also
        // allocate nothing.
        Assert.Equal(1, dump.Writes);
        Assert.NotEqual(Vec2.Zero, b.RectTransform.Size);
    }
}
