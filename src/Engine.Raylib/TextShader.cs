using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The shader that draws a glyph's whole outline in one quad: it samples the glyph at each of the outline's
/// offsets and blends once, where the outline used to be four copies of the glyph blended one after another.
/// Copies of one colour blended in turn leave 1 − Π(1 − αₖ) of that colour over what was there, which is
/// what one draw of that alpha leaves, so the picture is the same up to rounding at a fraction of the fill.
/// A quad marked plain samples once, as the library's default shader does, so the fill of the glyphs
/// drawn over their outline stays in the same draw call.
/// </summary>
/// <remarks>
/// Vertex data (the library's batch holds a position, texture coordinates, a colour and a normal):
/// - the position's z, which this shader leaves out of the position, is 0 for a plain quad, else 1 plus
///   the outline's four whole-pixel offsets from the fill, (x₊, x₋, y₊, y₋), each + 8 in four bits;
///   the copies lie at the four pairs of them;
/// - the normal is (σx·hu, σy·hv, −1): hu, hv the quad's half size in texture coordinates, σ the corner
///   (−1 left or top on screen, +1 right or bottom).
/// The quad is the glyph's cell, grown on every side by the largest offset. A sample whose copy would not
/// reach the pixel counts as clear: it would read past the glyph's cell, into a neighbour's.
/// </remarks>
internal static class TextShader
{
    /// <summary>Offsets are packed in four bits each, as −8…7.</summary>
    public const int LargestOffset = 7;

    private const string Vertex = ShapeShader.VertexInputs + """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 local;
        flat out vec2 halfUv;
        flat out vec4 offsets;
        flat out float outlined;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            float code = vertexPosition.z;
            outlined = code > 0.5 ? 1.0 : 0.0;
            float v = max(floor(code + 0.5) - 1.0, 0.0);
            offsets = vec4(mod(v, 16.0), mod(floor(v / 16.0), 16.0), mod(floor(v / 256.0), 16.0), floor(v / 4096.0)) - 8.0;
            local = sign(vertexNormal.xy);
            halfUv = abs(vertexNormal.xy / vertexNormal.z);
            vec4 p = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position = vec4(p.xy, 0.0, p.w);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 local;
        flat in vec2 halfUv;
        flat in vec4 offsets;
        flat in float outlined;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            // The quad's local coordinates per pixel on screen, taken before any branch.
            vec2 perPixel = abs(vec2(dFdx(local.x), dFdy(local.y)));
            if (outlined < 0.5)
            {
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                return;
            }
            vec4 o = abs(offsets);
            float reach = max(max(o.x, o.y), max(o.z, o.w));
            // The glyph's cell within the grown quad.
            vec2 cell = 1.0 - reach * perPixel + 1e-4;
            vec2 centre = fragTexCoord - local * halfUv;
            float clear = 1.0;
            for (int i = 0; i < 4; i++)
            {
                vec2 shift = vec2(i < 2 ? offsets.x : offsets.y, (i == 0 || i == 2) ? offsets.z : offsets.w);
                vec2 at = local - shift * perPixel;
                if (abs(at.x) <= cell.x && abs(at.y) <= cell.y)
                    clear *= 1.0 - fragColor.a * textureLod(texture0, centre + at * halfUv, 0.0).a;
            }
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, 1.0 - clear);
        }
        """;

    /// <summary>The compiled shader, or null (logged once) when it does not compile here.</summary>
    public static Shader? Load()
    {
        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (RL.IsShaderValid(shader)) return shader;
        Log.Warning("the text shader did not compile: outlines are drawn as copies of the glyphs");
        return null;
    }

    /// <summary>The position's z for an outline quad with these whole-pixel offsets (each −8…7).</summary>
    public static float Code(int xPlus, int xMinus, int yPlus, int yMinus) =>
        1 + (xPlus + 8) + 16 * (xMinus + 8) + 256 * (yPlus + 8) + 4096 * (yMinus + 8);
}
