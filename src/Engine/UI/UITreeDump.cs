using System.Text.Json;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Something beside the UI tree that the dump writes (the game's board cells).</summary>
public interface IUIDumpSection
{
    /// <summary>A hash of what the section would write now; the dump is rewritten when it changes.</summary>
    long Hash();

    /// <summary>Writes the section's members into the dump's root object.</summary>
    void Write(Utf8JsonWriter json);
}

/// <summary>
/// Keeps a JSON file holding the visible UI tree: every active element of every drawn canvas whose
/// canvas-group alpha is above 0, with its path, name and rectangle in window pixels (origin top left),
/// its text for texts, and button/interactable for selectables. A text field shows its placeholder, its
/// length and whether it has focus, never its contents (its contents label is written without text). Checked at most every 200 ms and written
/// (to a temporary file, then renamed) only when what it would hold changed; checking allocates nothing.
/// </summary>
public sealed class UITreeDump : IFrameSystem, IUIVisitor, IDisposable
{
    /// <summary>The shortest time between two checks.</summary>
    public const int IntervalMs = 200;

    private readonly EngineHost _host;
    private readonly string _path;
    private readonly string _tempPath;
    private readonly MemoryStream _buffer = new();
    private readonly Utf8JsonWriter _json;
    private double _lastCheck = double.NegativeInfinity;
    private long _lastHash;
    private bool _written;
    // Visiting either hashes or writes.
    private bool _writing;
    private long _hash;

    public UITreeDump(EngineHost host, string path, IUIDumpSection? extra = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentException.ThrowIfNullOrEmpty(path);
        _host = host;
        _path = Path.GetFullPath(path);
        _tempPath = _path + ".tmp";
        Extra = extra;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = false });
    }

    /// <summary>The section written after the elements, if any.</summary>
    public IUIDumpSection? Extra { get; set; }

    /// <summary>After the tweens and particles: the frame's positions are final.</summary>
    public int StepOrder => 1000;

    /// <summary>How many times the file was written.</summary>
    public int Writes { get; private set; }

    public void Step(FrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if ((clock.UnscaledTime - _lastCheck) * 1000 < IntervalMs) return;
        _lastCheck = clock.UnscaledTime;
        var hash = CurrentHash();
        if (_written && hash == _lastHash) return;
        Write(hash);
    }

    /// <summary>Writes the file now whatever changed (the game calls this when it ends).</summary>
    public void WriteNow() => Write(CurrentHash());

    private long CurrentHash()
    {
        _writing = false;
        _hash = _host.Backend.ScreenWidth * 31L + _host.Backend.ScreenHeight;
        _host.UI.VisitVisible(this);
        if (Extra is not null) _hash = _hash * 1_000_003L + Extra.Hash();
        return _hash;
    }

    private void Write(long hash)
    {
        _buffer.SetLength(0);
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteNumber("frame", _host.Clock.FrameCount);
        _json.WriteStartArray("window");
        _json.WriteNumberValue(_host.Backend.ScreenWidth);
        _json.WriteNumberValue(_host.Backend.ScreenHeight);
        _json.WriteEndArray();
        _json.WriteStartArray("elements");
        _writing = true;
        _host.UI.VisitVisible(this);
        _writing = false;
        _json.WriteEndArray();
        Extra?.Write(_json);
        _json.WriteEndObject();
        _json.Flush();
        try
        {
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var f = File.Create(_tempPath))
                f.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
            File.Move(_tempPath, _path, overwrite: true);
            _lastHash = hash;
            _written = true;
            Writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Logger.Write(LogLevel.Warning, $"the UI dump {_path} could not be written: {e.Message}");
        }
    }

    void IUIVisitor.Visit(RectTransform element, ReadOnlySpan<char> path, bool interactable)
    {
        var r = element.ScreenRect;
        var text = element.Graphic as Text;
        if (text is not null && _host.UI.IsFieldText(text)) text = null;
        var selectable = element.Selectable as Button;
        var field = element.Selectable as InputField;
        if (!_writing)
        {
            var h = _hash;
            foreach (var c in path) h = h * 31 + c;
            h = h * 31 + (long)MathF.Round(r.X);
            h = h * 31 + (long)MathF.Round(r.Y);
            h = h * 31 + (long)MathF.Round(r.Width);
            h = h * 31 + (long)MathF.Round(r.Height);
            if (text is not null)
            {
                foreach (var c in text.Value) h = h * 31 + c;
            }
            if (selectable is not null) h = h * 31 + (interactable ? 2 : 1);
            if (field is not null)
            {
                foreach (var c in field.Placeholder) h = h * 31 + c;
                h = h * 31 + field.Text.Length;
                h = h * 31 + (field.IsFocused ? 2 : 1) + (interactable ? 4 : 0);
            }
            _hash = h;
            return;
        }
        _json.WriteStartObject();
        _json.WriteString("path", path);
        _json.WriteString("name", element.GameObject.Name);
        WriteRect(_json, r);
        if (text is not null) _json.WriteString("text", text.Value);
        if (selectable is not null)
        {
            _json.WriteBoolean("button", true);
            _json.WriteBoolean("interactable", interactable);
        }
        if (field is not null)
        {
            _json.WriteBoolean("input", true);
            _json.WriteBoolean("interactable", interactable);
            _json.WriteString("placeholder", field.Placeholder);
            _json.WriteNumber("length", field.Text.Length);
            _json.WriteBoolean("focused", field.IsFocused);
        }
        _json.WriteEndObject();
    }

    /// <summary>Stops checking; the file stays as last written.</summary>
    public void Dispose()
    {
        _host.RemoveSystem(this);
        _json.Dispose();
        _buffer.Dispose();
    }

    /// <summary>Writes "rect": [x, y, w, h] in window pixels, to a tenth of a pixel.</summary>
    public static void WriteRect(Utf8JsonWriter json, Rect r)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.WriteStartArray("rect");
        json.WriteNumberValue(MathF.Round(r.X, 1));
        json.WriteNumberValue(MathF.Round(r.Y, 1));
        json.WriteNumberValue(MathF.Round(r.Width, 1));
        json.WriteNumberValue(MathF.Round(r.Height, 1));
        json.WriteEndArray();
    }
}
