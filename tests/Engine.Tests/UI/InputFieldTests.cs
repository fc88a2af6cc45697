/*
 * Checks the text input field from the keyboard and pointer down to what is drawn: typing, caret
 * and selection, clipboard, focus, scrolling and the dump. Most tests use Form, which owns a
 * fixture with one focused field and runs a frame after each scripted input, since input takes
 * effect when a frame is run. Tests with several fields or pointer input drive the fixture's
 * backend themselves. Expected pixel positions rest on the fixed character width of headless text
 * and on the field being centred at x 540.
 */
using System.Text.Json;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    // Headless text is 0.55 em a character: at 40 canvas units on a 1080-wide window, 22 px.
    private const float CharPx = 22f;
    /// <summary>
    /// A field centred at 540 runs from 240 to 840 and holds 27 whole characters, as 600 / 22 is
    /// about 27.3.
    /// </summary>
    private const float FieldWidth = 600f;

    /// <summary>A field centred at (x, y) with a stretched contents label and a placeholder label.</summary>
    private static InputField NewField(RectTransform parent, string name, float x, float y, string placeholder = "E-mail")
    {
        var rt = UIFixture.At(parent, name, x, y, FieldWidth, 100);
        rt.GameObject.AddComponent<Image>();
        var field = rt.GameObject.AddComponent<InputField>();
        var text = RectTransform.Create("Text", rt.Transform).Stretch().GameObject.AddComponent<Text>();
        // CharPx holds for this size alone (40 × 0.55 = 22), so the two have to change together.
        text.FontSize = 40;
        var hint = RectTransform.Create("Placeholder", rt.Transform).Stretch().GameObject.AddComponent<Text>();
        hint.FontSize = 40;
        // The labels are separate child objects that the field is told about here; the tests read
        // them back through the field to see what is shown.
        field.TextComponent = text;
        field.PlaceholderComponent = hint;
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>The window x of a character boundary of a field at x 540 whose text is not scrolled.</summary>
    private static float BoundaryX(int i) => 540 - FieldWidth / 2 + i * CharPx;

    /// <summary>
    /// One field on a fixture of its own, laid out and focused before the test begins. Disposing
    /// the form disposes the fixture.
    /// </summary>
    private sealed class Form : IDisposable
    {
        public UIFixture F { get; } = new();
        public InputField Field { get; }

        /// <summary>
        /// The limit is set ahead of the text, so it already applies to the first text. A frame
        /// runs before the focus and another after it, so tests start from a field that has been
        /// through a focused frame.
        /// </summary>
        public Form(string text = "", int limit = 0)
        {
            Field = NewField(F.Canvas.RectTransform, "Email", 540, 500);
            Field.CharacterLimit = limit;
            Field.Text = text;
            F.Frame();
            Field.Focus();
            F.Frame();
        }

        /// <summary>
        /// The whole string arrives in a single frame, as a burst of typing would.
        /// </summary>
        public void Type(string s)
        {
            F.T.Backend.Keyboard.Type(s);
            F.Frame();
        }

        public void Press(Key key, KeyModifiers mods = KeyModifiers.None)
        {
            F.T.Backend.Keyboard.Press(key, mods);
            F.Frame();
        }

        /// <summary>
        /// Start and End are in text order whichever way the selection was made, and both equal the
        /// caret when nothing is selected. One comparison thus covers text, caret and selection.
        /// </summary>
        public (string Text, int Caret, int Start, int End) State => (Field.Text, Field.CaretPosition, Field.SelectionStart, Field.SelectionEnd);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void TypedCharactersGoInAtTheCaretUpToTheLimit()
    {
        using var form = new Form(limit: 8);
        form.Type("héllo");
        Assert.Equal(("héllo", 5, 5, 5), form.State);
        form.Press(Key.Left);
        form.Press(Key.Left);
        // Two steps left of the end put the caret at 3, so the character lands between "hél" and
        // "lo".
        form.Type("€");
        Assert.Equal("hél€lo", form.Field.Text);
        // Two more fit; the rest of the burst is dropped, and so is anything typed later.
        form.Type("xyz");
        // With 8 of 8 characters in place, moving to the end rules out the caret's position as the
        // reason why "!" is refused.
        form.Press(Key.End);
        form.Type("!");
        Assert.Equal("hél€xylo", form.Field.Text);
        // Control characters type nothing.
        form.Field.CharacterLimit = 0;
        // A limit of 0 means no limit, so a lack of room cannot be what keeps these characters
        // out.
        form.Type("\t\u0001\u007f");
        Assert.Equal("hél€xylo", form.Field.Text);
    }

    /// <summary>
    /// The emoji takes two UTF-16 units, and both clipping and the caret have to treat the pair as
    /// one character.
    /// </summary>
    [Fact]
    public void SettingTheTextOrTheLimitClipsWithoutSplittingACharacter()
    {
        using var form = new Form();
        form.Field.CharacterLimit = 4;
        form.Field.Text = "abc😀d";
        // Four units would end between the halves of the emoji, so the text is cut to three.
        Assert.Equal("abc", form.Field.Text);
        Assert.Equal(3, form.Field.CaretPosition);
        form.Field.CharacterLimit = 0;
        form.Field.Text = "a😀b";
        form.Press(Key.Left);
        form.Press(Key.Left);
        // Setting the text left the caret at its end, 4. The first step goes to 3 and the second
        // crosses both units of the emoji to 1.
        Assert.Equal(1, form.Field.CaretPosition);
        form.Press(Key.Delete);
        Assert.Equal("ab", form.Field.Text);
    }

    /// <summary>
    /// Anchor and caret may be in either order. With 4 and 1, Shift+Right moves the caret to 2 and
    /// leaves the anchor, so 2 to 4 stays selected. With 1 and 4, a plain Left does not step to 3
    /// but drops the selection and goes to its start, 1.
    /// </summary>
    public static TheoryData<int, int, Key, KeyModifiers, string, int, int, int> KeyCases => new()
    {
        // anchor, caret, key, modifiers → text, caret, selection start, selection end (text "abcdef")
        { 3, 3, Key.Left, KeyModifiers.None, "abcdef", 2, 2, 2 },
        { 3, 3, Key.Right, KeyModifiers.None, "abcdef", 4, 4, 4 },
        { 0, 0, Key.Left, KeyModifiers.None, "abcdef", 0, 0, 0 },
        { 6, 6, Key.Right, KeyModifiers.None, "abcdef", 6, 6, 6 },
        { 3, 3, Key.Left, KeyModifiers.Shift, "abcdef", 2, 2, 3 },
        { 3, 3, Key.Right, KeyModifiers.Shift, "abcdef", 4, 3, 4 },
        { 1, 4, Key.Left, KeyModifiers.None, "abcdef", 1, 1, 1 },
        { 1, 4, Key.Right, KeyModifiers.None, "abcdef", 4, 4, 4 },
        { 4, 1, Key.Right, KeyModifiers.Shift, "abcdef", 2, 2, 4 },
        { 3, 3, Key.Home, KeyModifiers.None, "abcdef", 0, 0, 0 },
        { 3, 3, Key.End, KeyModifiers.None, "abcdef", 6, 6, 6 },
        { 3, 3, Key.Home, KeyModifiers.Shift, "abcdef", 0, 0, 3 },
        { 3, 3, Key.End, KeyModifiers.Shift, "abcdef", 6, 3, 6 },
        { 3, 3, Key.Backspace, KeyModifiers.None, "abdef", 2, 2, 2 },
        { 0, 0, Key.Backspace, KeyModifiers.None, "abcdef", 0, 0, 0 },
        { 3, 3, Key.Delete, KeyModifiers.None, "abcef", 3, 3, 3 },
        { 6, 6, Key.Delete, KeyModifiers.None, "abcdef", 6, 6, 6 },
        { 1, 4, Key.Backspace, KeyModifiers.None, "aef", 1, 1, 1 },
        { 4, 1, Key.Delete, KeyModifiers.None, "aef", 1, 1, 1 },
        { 3, 3, Key.A, KeyModifiers.Control, "abcdef", 6, 0, 6 },
        // Without Ctrl a letter key is only the key under a typed character: the character does the typing.
        { 3, 3, Key.A, KeyModifiers.None, "abcdef", 3, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void EditingKeysMoveTheCaretAndChangeTheSelection(int anchor, int caret, Key key, KeyModifiers mods,
        string text, int newCaret, int start, int end)
    {
        using var form = new Form("abcdef");
        // The anchor comes first and the caret second, so a selection made backwards stays
        // backwards for the key that follows.
        form.Field.Select(anchor, caret);
        form.Press(key, mods);
        Assert.Equal((text, newCaret, start, end), form.State);
    }

    [Fact]
    public void CutCopyAndPasteGoThroughTheBackendsClipboard()
    {
        using var form = new Form("abcdef", limit: 10);
        var backend = form.F.T.Backend;
        form.Field.Select(1, 3);
        form.Press(Key.C, KeyModifiers.Control);
        Assert.Equal(("bc", "abcdef"), (backend.Clipboard, form.Field.Text));

        // Selecting all and cutting moves the whole text to the clipboard and leaves the field
        // empty for the pastes.
        form.Press(Key.A, KeyModifiers.Control);
        form.Press(Key.X, KeyModifiers.Control);
        Assert.Equal(("abcdef", "", 0), (backend.Clipboard, form.Field.Text, form.Field.CaretPosition));

        // A paste stops at the limit.
        form.Press(Key.V, KeyModifiers.Control);
        // Two pastes of six characters make twelve, of which the limit of 10 lets four of the
        // second in.
        form.Press(Key.V, KeyModifiers.Control);
        Assert.Equal(("abcdefabcd", 10), (form.Field.Text, form.Field.CaretPosition));

        // Pasted line breaks and control characters are dropped; a paste replaces the selection.
        backend.Clipboard = "x@\r\nexample.com\t\u0007";
        form.Press(Key.A, KeyModifiers.Control);
        // The cleaned address has 13 characters and would not fit the old limit of 10.
        form.Field.CharacterLimit = 320;
        form.Press(Key.V, KeyModifiers.Control);
        Assert.Equal("x@example.com", form.Field.Text);

        // Copy and cut with nothing selected leave the clipboard alone.
        form.Press(Key.C, KeyModifiers.Control);
        form.Press(Key.X, KeyModifiers.Control);
        // The clipboard still holds the raw text with its control characters: a paste cleans what
        // goes into the field, not its source.
        Assert.Equal(("x@\r\nexample.com\t\u0007", "x@example.com"), (backend.Clipboard, form.Field.Text));
    }

    [Fact]
    public void HeldEditingKeysRepeatAfterADelayOnTheFrameClock()
    {
        // Sixty characters are far more than a second of repeats removes, so the field never runs
        // empty and hides a wrong rate.
        using var form = new Form(new string('x', 60));
        var keyboard = form.F.T.Backend.Keyboard;
        keyboard.Hold(Key.Backspace);
        form.F.Frame(26); // 0.43 s: the press alone
        Assert.Equal(59, form.Field.Text.Length);
        form.F.Frame(34); // 1 s in all: about 0.55 s of repeats at 30 a second
        // 0.55 s at 30 a second is about 16.5 deletions; the range leaves room for the frames at
        // either end.
        Assert.InRange(59 - form.Field.Text.Length, 15, 18);
        keyboard.Release(Key.Backspace);
        // Counted after the release, so any later change would be a repeat that outlived the key.
        var left = form.Field.Text.Length;
        form.F.Frame(30);
        Assert.Equal(left, form.Field.Text.Length);

        // A tap never repeats, however long the next frames take.
        keyboard.Press(Key.Backspace);
        form.F.Frame(60);
        Assert.Equal(left - 1, form.Field.Text.Length);
    }

    /// <summary>
    /// The expected round is account, email, note. Email sits inside a panel, which shows that
    /// nested fields take their place in the order. The inactive field, the one that is not
    /// interactable and the one on another canvas are passed over.
    /// </summary>
    [Fact]
    public void TabMovesThroughTheCanvasFieldsInHierarchyOrderAndEnterSubmits()
    {
        using var f = new UIFixture();
        var root = f.Canvas.RectTransform;
        var account = NewField(root, "Account", 540, 300);
        var panel = UIFixture.At(root, "Panel", 540, 900, 800, 800);
        var email = NewField(panel, "Email", 400, 200);
        var hidden = NewField(panel, "Hidden", 400, 400);
        hidden.GameObject.SetActive(false);
        var locked = NewField(panel, "Locked", 400, 500);
        locked.Interactable = false;
        var note = NewField(root, "Note", 540, 1500);
        var other = UIFixture.NewCanvas("Other", SortingLayers.UI, 1);
        NewField(other.RectTransform, "Elsewhere", 540, 1700);
        // Old text makes the selection visible: what is typed after Tab must replace it, not be
        // added to it.
        email.Text = "old@example.com";
        var submitted = new List<InputField>();
        foreach (var fld in new[] { account, email, note }) fld.Submitted += submitted.Add;
        var keys = f.T.Backend.Keyboard;
        f.Frame();
        account.Focus();

        // Text scripted after Tab goes into the field Tab moved to, which had its text selected.
        keys.Press(Key.Tab);
        keys.Type("new@example.com");
        f.Frame(2);
        Assert.Equal(("new@example.com", true, false), (email.Text, email.IsFocused, account.IsFocused));
        keys.Press(Key.Tab);
        f.Frame();
        Assert.Same(note, f.T.Host.UI.FocusedField);
        keys.Press(Key.Tab);
        f.Frame();
        // Tab on the last field wraps round to the first, and Shift+Tab then wraps back the other
        // way.
        Assert.Same(account, f.T.Host.UI.FocusedField);
        keys.Press(Key.Tab, KeyModifiers.Shift);
        f.Frame();
        Assert.Same(note, f.T.Host.UI.FocusedField);

        keys.Press(Key.Enter);
        f.Frame();
        // The handlers sit on three fields, but just the focused one may report a submit, and it
        // keeps its focus afterwards.
        Assert.Equal([note], submitted);
        Assert.True(note.IsFocused);
    }

    /// <summary>
    /// The expected results in the test below follow this order, so the two lists have to be
    /// changed together.
    /// </summary>
    private static readonly string[] ShortcutKeys = ["Enter", "Space", "A", "Backspace", "Tab", "Escape", "F12"];

    [Fact]
    public void KeysTakenByAFocusedFieldDoNotReachTheGamesShortcuts()
    {
        using var form = new Form();
        var backend = form.F.T.Backend;
        // The handler drops the focus while the frame's keys are still being dealt with, which is
        // the case where Enter could slip through to the game.
        form.Field.Submitted += fld => fld.Unfocus();
        // Enter submits, and the handler's taking the focus away does not hand Enter to the game as well.
        foreach (var k in ShortcutKeys) backend.PressKey(k);
        form.F.Frame();
        Assert.False(form.Field.IsFocused);
        // Escape may still close a dialog, and F12 still takes a screenshot.
        Assert.Equal([false, false, false, false, false, true, true], ShortcutKeys.Select(backend.WasKeyPressed));

        // With no field focused the game sees every key.
        form.F.Frame();
        backend.PressKey("Enter");
        form.F.Frame();
        Assert.True(backend.WasKeyPressed("Enter"));
    }

    [Fact]
    public void AClickPutsTheCaretAtTheNearestBoundaryAndADragSelects()
    {
        using var form = new Form("abcdef");
        var f = form.F;
        var p = f.T.Backend.Pointer;
        form.Field.Unfocus();
        // A character is 22 px wide, so the turning point between two boundaries lies 11 px in: 8
        // px stays at boundary 2, while 14 px goes on to 3.
        f.Tap(new Vec2(BoundaryX(2) + 8, 500));
        Assert.Equal((true, 2, false), (form.Field.IsFocused, form.Field.CaretPosition, form.Field.HasSelection));
        f.Tap(new Vec2(BoundaryX(2) + 14, 500));
        Assert.Equal(3, form.Field.CaretPosition);
        // Past the end of the text: the end.
        f.Tap(new Vec2(BoundaryX(6) + 200, 500));
        Assert.Equal(6, form.Field.CaretPosition);

        p.Down(new Vec2(BoundaryX(4), 500));
        f.Frame();
        // The press set the anchor at 4 and the drag takes the caret to 1, so the selection runs
        // backwards from 4 and covers 1 to 4.
        p.Move(new Vec2(BoundaryX(1) + 3, 500));
        f.Frame();
        p.Up();
        f.Frame();
        Assert.Equal(("abcdef", 1, 1, 4), form.State);

        // Shift with a click extends the selection from its anchor.
        f.T.Backend.Keyboard.Hold(Key.LeftShift);
        f.Tap(new Vec2(BoundaryX(6), 500));
        f.T.Backend.Keyboard.Release(Key.LeftShift);
        // The drag's anchor at 4 is kept while the caret jumps to 6, so the selection turns over
        // to 4 to 6.
        Assert.Equal((6, 4, 6), (form.Field.CaretPosition, form.Field.SelectionStart, form.Field.SelectionEnd));

        // A click anywhere else takes the focus away.
        f.Tap(new Vec2(540, 1500));
        Assert.False(form.Field.IsFocused);
        Assert.Null(f.T.Host.UI.FocusedField);
    }

    /// <summary>
    /// Both ways of filling the field, typing and setting Text, have to hide the placeholder, and
    /// emptying it brings the placeholder back.
    /// </summary>
    [Fact]
    public void ThePlaceholderShowsDimmedOnlyWhileTheFieldIsEmpty()
    {
        using var form = new Form();
        var hint = form.Field.PlaceholderComponent!;
        Assert.Equal(("E-mail", 0.5f), (hint.Value, hint.Color.A));
        Assert.True(hint.GameObject.ActiveSelf);
        form.Type("a");
        Assert.False(hint.GameObject.ActiveSelf);
        form.Press(Key.Backspace);
        Assert.True(hint.GameObject.ActiveSelf);
        form.Field.Text = "set from code";
        Assert.False(hint.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFocusedFieldBlinksItsCaretAndHighlightsItsSelection()
    {
        using var form = new Form("abc");
        var f = form.F;
        // The caret has no handle of its own here, so it is known by its shape among the drawn
        // sprites: narrow and taller than 40 px.
        bool CaretDrawn() => f.Sprites.Any(s => s.Width < 10 && s.Height > 40);
        form.Press(Key.Left); // restarts the blink
        Assert.True(CaretDrawn());
        var caret = f.Sprites.Single(s => s.Width < 10);
        // The Left key took the caret from 3 to 2, so it is drawn at 240 + 2 × 22 = 284.
        Assert.Equal(BoundaryX(2), caret.CenterX, 0.5f);
        Assert.Equal(500, caret.CenterY, 0.5f);
        // The caret is off after half a second and on again after another half.
        f.T.Host.StepMs(500);
        f.Frame();
        Assert.False(CaretDrawn());
        f.T.Host.StepMs(500);
        f.Frame();
        Assert.True(CaretDrawn());

        form.Field.Select(0, 2);
        f.Frame();
        var highlight = f.Sprites.Single(s => s.Color == InputField.SelectionColor);
        // Characters 0 to 2 cover 44 px starting at the field's left edge, so the highlight is
        // centred on boundary 1.
        Assert.Equal((BoundaryX(1), 2 * CharPx), (highlight.CenterX, highlight.Width));

        form.Field.Unfocus();
        // 40 frames are longer than the half second for which a blinking caret is off, and both
        // caret and highlight have to be gone.
        f.Frame(40);
        Assert.DoesNotContain(f.Sprites, s => s.Width < 10 || s.Color == InputField.SelectionColor);
    }

    [Fact]
    public void LongTextScrollsSoTheCaretStaysInsideTheField()
    {
        using var form = new Form();
        var label = form.Field.TextComponent!;
        // Forty letters that run through the alphabet and begin again, so the first 27 and the
        // last 27 differ and show which part is in view.
        var text = string.Concat(Enumerable.Range(0, 40).Select(i => (char)('a' + i % 26)));
        form.Type(text);
        // 600 px hold 27 characters: the label shows the last 27, ending at the caret.
        Assert.Equal(text[^27..], label.Value);
        var left = 540 - FieldWidth / 2;
        bool CaretInside()
        {
            var x = form.F.Sprites.Single(s => s.Width < 10).CenterX;
            // One pixel of slack on both sides lets the caret sit right on the edge of the field.
            return x >= left - 1 && x <= left + FieldWidth + 1;
        }
        Assert.True(CaretInside());
        form.Press(Key.Home);
        // Home takes the caret to 0, and the view follows it to the first 27 characters.
        Assert.Equal(text[..27], label.Value);
        Assert.True(CaretInside());
        form.Press(Key.End);
        Assert.Equal(text[^27..], label.Value);
        // Deleting from the end brings the start back into view as room appears.
        form.Field.Select(0, 30);
        // Ten characters remain, 220 px wide, so the label must show the whole text without any
        // scroll left over.
        form.Press(Key.Backspace);
        Assert.Equal(text[30..], label.Value);
        Assert.Equal(text[30..], form.Field.Text);
    }

    [Fact]
    public void TheDumpAndTheLogShowALengthAndThePlaceholderButNeverTheContents()
    {
        using var form = new Form();
        var path = Path.Combine(form.F.T.DataDir, "ui.json");
        // Declared after the form and so disposed before it, while the host it reads from still
        // exists.
        using var dump = new UITreeDump(form.F.T.Host, path);
        form.F.T.Host.AddSystem(dump);
        form.Type("secret@example.com");
        // Gives the dump time to write its file with the typed text in place; the file is read
        // straight afterwards.
        form.F.T.Host.StepMs(250);

        var json = File.ReadAllText(path);
        // Searches the raw file instead of single properties, so the text would be found wherever
        // it was written.
        Assert.DoesNotContain("secret", json, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(json);
        var elements = doc.RootElement.GetProperty("elements").EnumerateArray().ToList();
        var field = elements.Single(e => e.GetProperty("name").GetString() == "Email");
        // The length is that of the typed address, 18 characters, and is the one thing about the
        // contents that the dump gives.
        Assert.Equal(("E-mail", 18, true, true), (field.GetProperty("placeholder").GetString(), field.GetProperty("length").GetInt32(),
            field.GetProperty("focused").GetBoolean(), field.GetProperty("input").GetBoolean()));
        // The label inside the field holds the typed text as well, so its own entry must leave the
        // text property out.
        Assert.False(elements.Single(e => e.GetProperty("name").GetString() == "Text").TryGetProperty("text", out _));
        Assert.DoesNotContain("secret", form.Field.ToString(), StringComparison.Ordinal);
        Assert.False(form.F.T.Log.Contains("secret"));
    }

    [Fact]
    public void AnIdleFocusedFieldAllocatesNothingPerFrame()
    {
        using var form = new Form("someone@example.com");
        // A selection adds the highlight to what is drawn each frame, so that path is measured
        // too.
        form.Field.Select(2, 8);
        // With the drawing handlers removed, whatever they would allocate stays out of the
        // measurement.
        form.F.T.Backend.OnSprite = null;
        form.F.T.Backend.OnText = null;
        // A second of warm-up takes the caret through a full blink, so first-time costs of both
        // states fall before the count starts.
        form.F.T.Host.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        form.F.T.Host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ADestroyedOrHiddenFieldLosesTheKeyboard()
    {
        using var form = new Form("abc");
        // Hiding is done without a call to Unfocus, so the interface has to let go of the field on
        // its own by the next frame.
        form.Field.GameObject.SetActive(false);
        form.F.Frame();
        Assert.Null(form.F.T.Host.UI.FocusedField);
        Assert.False(form.Field.IsFocused);
        // The text stays for the next opening.
        form.Field.GameObject.SetActive(true);
        form.F.Frame();
        Assert.Equal("abc", form.Field.Text);
        // With the last canvas gone as well, the game gets its keys back.
        form.Field.Focus();
        // Destroys the canvas along with the focused field. A reference kept to that field would
        // go on taking keys, and the Enter below would not reach the game.
        Engine.SceneGraph.GameObject.Destroy(form.F.Canvas.GameObject);
        form.F.Frame();
        Assert.Null(form.F.T.Host.UI.FocusedField);
        form.F.T.Backend.PressKey("Enter");
        form.F.Frame();
        Assert.True(form.F.T.Backend.WasKeyPressed("Enter"));
    }
}
