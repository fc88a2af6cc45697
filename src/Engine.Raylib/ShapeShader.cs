using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The shader that fills a shape's single quad with the rounded box's coverage, computed per pixel: a
/// software rasteriser fills a few large quads far faster than the many thin triangles of a built outline.
/// Pictures and text keep the library's default shader. One shader for everything, which would spare the
/// batch its flush at each change of shader, measured slower on the software rasteriser: a full-window
/// picture drawn through it cost more than the flushes do.
/// </summary>
/// <remarks>
/// The library's batch stores a position, texture coordinates, a colour and a normal per vertex, and
/// normalises the normal on the way in. A shape's quad therefore carries its half size as the direction
/// (half width, half height, -1), recovered as xy / -z, and its corner and line as the texture coordinates
/// (±(1 + line width), ±(1 + corner radius)) whose signs tell the quad's corner. An ellipse has
/// |y| = 0.5 in place of a corner radius; a filled shape has a line width of 0.
/// </remarks>
internal static class ShapeShader
{
    /// <summary>The start of a vertex shader: what the library's batch gives every vertex.</summary>
    internal const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;

        """;

    private const string Vertex = VertexInputs + """
        out vec4 fragColor;
        out vec2 local;
        flat out vec4 box;
        flat out float feather;
        void main()
        {
            fragColor = vertexColor;
            vec2 hs = vertexNormal.xy / -vertexNormal.z;
            vec2 a = abs(vertexTexCoord);
            feather = min(0.5, min(hs.x, hs.y));
            // The quad reaches one feather beyond the shape, where the coverage has faded to nothing.
            local = sign(vertexTexCoord) * (hs + feather);
            box = vec4(hs, a.y >= 1.0 ? a.y - 1.0 : -1.0, a.x - 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec2 local;
        flat in vec4 box;
        flat in float feather;
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + r;
            return min(max(q.x, q.y), 0.0) + length(max(q, 0.0)) - r;
        }

        // Near the outline, which is all the feather needs, the level set's value over its gradient is the distance.
        float ellipse(vec2 p, vec2 ab)
        {
            vec2 q = p / ab;
            vec2 g = 2.0 * q / ab;
            return (dot(q, q) - 1.0) / max(length(g), 1e-6);
        }

        void main()
        {
            float r = box.z;
            float lw = box.w;
            float d = r < 0.0 ? ellipse(local, box.xy) : roundedBox(local, box.xy, r);
            float a;
            if (lw <= 0.0)
            {
                a = clamp((feather - d) / (2.0 * feather), 0.0, 1.0);
            }
            else if (lw < 1.0)
            {
                // A hairline is a one-pixel line along the middle of its band, already faded by its width.
                float m = roundedBox(local, box.xy - 0.5 * lw, max(r - 0.5 * lw, 0.0));
                a = clamp(1.0 - 2.0 * abs(m), 0.0, 1.0);
            }
            else
            {
                float inner = roundedBox(local, box.xy - lw, max(r - lw, 0.0));
                a = min(clamp(0.5 - d, 0.0, 1.0), clamp(0.5 + inner, 0.0, 1.0));
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    /// <summary>The compiled shader, or null (logged once) when it does not compile here.</summary>
    public static Shader? Load()
    {
        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (RL.IsShaderValid(shader)) return shader;
        Log.Warning("the shape shader did not compile: shapes are drawn as triangles");
        return null;
    }
}
