namespace Engine.Input;

/// <summary>Where a backend hands one frame's keyboard input (<see cref="Backends.IPlatformBackend.ReadKeys"/>).</summary>
public interface IKeySink
{
    /// <summary>A typed character: a Unicode code point, as the keyboard layout made it.</summary>
    void AddChar(int codePoint);

    /// <summary>A key that went down since the last frame, in the order they went down.</summary>
    void AddPress(Key key);
}
