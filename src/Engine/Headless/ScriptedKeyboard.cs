using Engine.Input;

namespace Engine.Headless;

/// <summary>
/// Keyboard input for the headless backend, in the order it is scripted. A frame takes the typed text
/// first and then the key presses, as the window's separate queues do; text scripted after a key waits
/// for the next frame, so that <c>Press(Key.Tab); Type("x")</c> types into the field Tab moved to.
/// </summary>
public sealed class ScriptedKeyboard
{
    // A positive entry is a typed code point, a negative one a pressed key.
    private readonly Queue<int> _events = new();
    private readonly HashSet<Key> _held = [];

    /// <summary>Called for every key scripted, so the backend's named-key presses see it too.</summary>
    internal Action<Key>? Pressed { get; set; }

    /// <summary>Types text as the keyboard layout would: one character (code point) per frame queue entry.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            _events.Enqueue(cp);
        }
    }

    /// <summary>Presses and releases a key before the next frame, with the modifiers pressed just before it.</summary>
    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        if ((modifiers & KeyModifiers.Control) != 0) Enqueue(Key.LeftControl);
        if ((modifiers & KeyModifiers.Shift) != 0) Enqueue(Key.LeftShift);
        if ((modifiers & KeyModifiers.Alt) != 0) Enqueue(Key.LeftAlt);
        Enqueue(key);
    }

    /// <summary>Presses a key and keeps it down until <see cref="Release"/>.</summary>
    public void Hold(Key key)
    {
        if (_held.Add(key)) Enqueue(key);
    }

    public void Release(Key key) => _held.Remove(key);

    public bool IsDown(Key key) => _held.Contains(key);

    private void Enqueue(Key key)
    {
        _events.Enqueue(-(int)key);
        Pressed?.Invoke(key);
    }

    internal void Read(IKeySink sink)
    {
        var keysStarted = false;
        while (_events.TryPeek(out var e))
        {
            if (e > 0 && keysStarted) break;
            _events.Dequeue();
            if (e > 0)
            {
                sink.AddChar(e);
            }
            else
            {
                keysStarted = true;
                sink.AddPress((Key)(-e));
            }
        }
    }
}
