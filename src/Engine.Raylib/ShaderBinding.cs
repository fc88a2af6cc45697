using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Which of our shaders the library's batch draws with, if any. Changing shaders draws the batch so far,
/// so shapes, pictures and text stay in the order they were drawn; keeping one bound over consecutive
/// draws that can use it keeps them in one draw call.
/// </summary>
internal static class ShaderBinding
{
    // 0 while the library's default shader draws.
    private static uint _bound;

    /// <summary>True while one of our shaders is bound.</summary>
    public static bool Any => _bound != 0;

    public static bool IsBound(Shader shader) => _bound != 0 && _bound == shader.Id;

    public static void Use(Shader shader)
    {
        if (_bound == shader.Id) return;
        RL.BeginShaderMode(shader);
        _bound = shader.Id;
    }

    /// <summary>Back to the default shader before anything else is drawn.</summary>
    public static void Unbind()
    {
        if (_bound == 0) return;
        _bound = 0;
        RL.EndShaderMode();
    }
}
