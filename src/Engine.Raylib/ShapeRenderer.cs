using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Rounded rectangles, frames and ellipses at any size, aspect and angle. Each edge gets a one-pixel
/// feather that fades to transparent, so outlines stay smooth without MSAA. With the shape shader a shape
/// is one quad it fills; without it, or for corners it does not draw, the shape is triangles built here.
/// </summary>
internal static class ShapeRenderer
{
    /// <summary>The compiled <see cref="ShapeShader"/>, while a window is open and it compiled.</summary>
    public static Shader? Shader { get; set; }

    private const int MaxSegmentsPerCorner = 48;
    /// <summary>Largest gap, in pixels, between a corner's arc and the chords that draw it.</summary>
    private const float ChordError = 0.5f;
    private const float Feather = 0.5f;

    private static readonly Vector2[] Points = new Vector2[4 * (MaxSegmentsPerCorner + 1)];
    private static readonly Vector2[] Normals = new Vector2[4 * (MaxSegmentsPerCorner + 1)];
    private static readonly Vector2[] Inner = new Vector2[4 * (MaxSegmentsPerCorner + 1)];

    /// <summary>A filled rounded rectangle; corner radii rx, ry in pixels (an ellipse when they are half the size).</summary>
    public static void Fill(float cx, float cy, float width, float height, float degrees, float rx, float ry, Color color)
    {
        var hw = MathF.Abs(width) * 0.5f;
        var hh = MathF.Abs(height) * 0.5f;
        if (hw <= 0 || hh <= 0 || color.A == 0) return;
        if (TryQuad(cx, cy, hw, hh, degrees, rx, ry, 0, color)) return;
        ShaderBinding.Unbind();
        var n = Contour(hw, hh, rx, ry, Points, Normals, inset: 0);
        var f = MathF.Min(Feather, MathF.Min(hw, hh));
        var (c, s) = Turn(degrees);
        var clear = color with { A = 0 };
        rx = Math.Clamp(rx, 0, hw);
        ry = Math.Clamp(ry, 0, hh);
        // Fanning each corner from its own arc centre, with plain quads between, keeps the triangles small:
        // a software rasteriser bins every triangle into every tile it crosses, and long spokes from the
        // middle cross them all. Corners too small to hold the feather keep the single fan.
        var perCorner = n / 4;
        var cornerFans = MathF.Min(rx, ry) > 2 * f;
        Begin(9 * n + 30);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (cornerFans)
        {
            var ax = hw - rx;
            var ay = hh - ry;
            for (var corner = 0; corner < 4; corner++)
            {
                var centre = ArcCentre(corner, ax, ay);
                var first = corner * perCorner;
                for (var k = 0; k < perCorner - 1; k++)
                {
                    Vertex(cx, cy, c, s, centre);
                    Vertex(cx, cy, c, s, Points[first + k + 1] - Normals[first + k + 1] * f);
                    Vertex(cx, cy, c, s, Points[first + k] - Normals[first + k] * f);
                }
                // The straight edge to the next corner.
                var next = (corner + 1) % 4;
                var nextCentre = ArcCentre(next, ax, ay);
                var last = first + perCorner - 1;
                var nextFirst = next * perCorner;
                var l = Points[last] - Normals[last] * f;
                var nf = Points[nextFirst] - Normals[nextFirst] * f;
                Vertex(cx, cy, c, s, centre);
                Vertex(cx, cy, c, s, nf);
                Vertex(cx, cy, c, s, l);
                Vertex(cx, cy, c, s, centre);
                Vertex(cx, cy, c, s, nextCentre);
                Vertex(cx, cy, c, s, nf);
            }
            var c0 = ArcCentre(0, ax, ay);
            Vertex(cx, cy, c, s, c0);
            Vertex(cx, cy, c, s, ArcCentre(2, ax, ay));
            Vertex(cx, cy, c, s, ArcCentre(1, ax, ay));
            Vertex(cx, cy, c, s, c0);
            Vertex(cx, cy, c, s, ArcCentre(3, ax, ay));
            Vertex(cx, cy, c, s, ArcCentre(2, ax, ay));
        }
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            var pi = Points[i] - Normals[i] * f;
            var pj = Points[j] - Normals[j] * f;
            var oi = Points[i] + Normals[i] * f;
            var oj = Points[j] + Normals[j] * f;
            if (!cornerFans)
            {
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Vertex(cx, cy, c, s, Vector2.Zero);
                Vertex(cx, cy, c, s, pj);
                Vertex(cx, cy, c, s, pi);
            }
            Band(cx, cy, c, s, pi, pj, oi, oj, color, clear);
        }
        End();
    }

    /// <summary>
    /// The shape as one quad for the shape shader, when there is one and the shape is one it draws: equal
    /// corner radii, or a whole ellipse. The quad's vertex data is laid out in <see cref="ShapeShader"/>.
    /// </summary>
    private static bool TryQuad(float cx, float cy, float hw, float hh, float degrees, float rx, float ry, float lineWidth, Color color)
    {
        if (Shader is not { } shader) return false;
        rx = Math.Clamp(rx, 0, hw);
        ry = Math.Clamp(ry, 0, hh);
        float corner;
        if (rx == ry) corner = 1f + rx;
        else if (rx == hw && ry == hh && lineWidth == 0) corner = 0.5f;
        else return false;
        ShaderBinding.Use(shader);
        var line = 1f + lineWidth;
        var f = MathF.Min(Feather, MathF.Min(hw, hh));
        var ex = hw + f;
        var ey = hh + f;
        var (c, s) = Turn(degrees);
        Rlgl.CheckRenderBatchLimit(4);
        // No texture is set: the shader samples none, and keeping the current one keeps the draw call going.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(hw, hh, -1f);
        Rlgl.TexCoord2f(-line, -corner);
        Vertex(cx, cy, c, s, new Vector2(-ex, -ey));
        Rlgl.TexCoord2f(-line, corner);
        Vertex(cx, cy, c, s, new Vector2(-ex, ey));
        Rlgl.TexCoord2f(line, corner);
        Vertex(cx, cy, c, s, new Vector2(ex, ey));
        Rlgl.TexCoord2f(line, -corner);
        Vertex(cx, cy, c, s, new Vector2(ex, -ey));
        Rlgl.End();
        return true;
    }

    /// <summary>The centre of a corner's arc, in the contour's corner order (bottom right first, screen y down).</summary>
    private static Vector2 ArcCentre(int corner, float ax, float ay) =>
        new(corner is 0 or 3 ? ax : -ax, corner is 0 or 1 ? ay : -ay);

    /// <summary>The outline of a rounded rectangle, lineWidth pixels wide, inside its bounds.</summary>
    public static void Frame(float cx, float cy, float width, float height, float degrees, float rx, float ry, float lineWidth, Color color)
    {
        var hw = MathF.Abs(width) * 0.5f;
        var hh = MathF.Abs(height) * 0.5f;
        if (hw <= 0 || hh <= 0 || lineWidth <= 0 || color.A == 0) return;
        if (lineWidth >= MathF.Min(hw, hh))
        {
            Fill(cx, cy, width, height, degrees, rx, ry, color);
            return;
        }
        // A hairline is drawn one pixel wide and fades instead of getting thinner.
        var hairline = lineWidth < 1f;
        if (hairline) color.A = (byte)(color.A * lineWidth);
        if (TryQuad(cx, cy, hw, hh, degrees, rx, ry, lineWidth, color)) return;
        ShaderBinding.Unbind();
        var n = Contour(hw, hh, rx, ry, Points, Normals, inset: 0);
        Contour(hw, hh, rx, ry, Inner, null, inset: lineWidth);
        var (c, s) = Turn(degrees);
        var clear = color with { A = 0 };
        Begin(18 * n);
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            Edges(i, hairline, out var outI, out var outEndI, out var inI, out var inEndI);
            Edges(j, hairline, out var outJ, out var outEndJ, out var inJ, out var inEndJ);
            Band(cx, cy, c, s, inI, inJ, outI, outJ, color, color);
            Band(cx, cy, c, s, outI, outJ, outEndI, outEndJ, color, clear);
            Band(cx, cy, c, s, inI, inJ, inEndI, inEndJ, color, clear);
        }
        End();
    }

    /// <summary>Where the solid band of a frame ends and its feathers fade out, at contour point i.</summary>
    private static void Edges(int i, bool hairline, out Vector2 outer, out Vector2 outerEnd, out Vector2 inner, out Vector2 innerEnd)
    {
        var n = Normals[i] * Feather;
        if (hairline)
        {
            outer = inner = (Points[i] + Inner[i]) * 0.5f;
            outerEnd = outer + n;
            innerEnd = inner - n;
            return;
        }
        outer = Points[i] - n;
        outerEnd = Points[i] + n;
        inner = Inner[i] + n;
        innerEnd = Inner[i] - n;
    }

    /// <summary>
    /// Points around the shape, clockwise on screen from the right end of the top-right corner,
    /// with their outward normals. An inset shrinks the shape by that many pixels on every side.
    /// </summary>
    private static int Contour(float hw, float hh, float rx, float ry, Vector2[] points, Vector2[]? normals, float inset)
    {
        rx = Math.Clamp(rx, 0, hw);
        ry = Math.Clamp(ry, 0, hh);
        var segments = Segments(MathF.Max(rx, ry));
        var ix = MathF.Max(rx - inset, 0);
        var iy = MathF.Max(ry - inset, 0);
        var cxr = MathF.Max(hw - inset - ix, 0);
        var cyr = MathF.Max(hh - inset - iy, 0);
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            // Corners in screen space (y down): bottom right, bottom left, top left, top right.
            var sx = corner is 0 or 3 ? 1f : -1f;
            var sy = corner is 0 or 1 ? 1f : -1f;
            var start = corner * MathF.PI * 0.5f;
            for (var k = 0; k <= segments; k++)
            {
                var a = start + k * (MathF.PI * 0.5f) / segments;
                var (sin, cos) = MathF.SinCos(a);
                points[n] = new Vector2(sx * cxr + ix * cos, sy * cyr + iy * sin);
                if (normals is not null)
                {
                    var nv = rx == ry ? new Vector2(cos, sin) : new Vector2(cos * MathF.Max(ry, 1e-3f), sin * MathF.Max(rx, 1e-3f));
                    normals[n] = Vector2.Normalize(nv);
                }
                n++;
            }
        }
        return n;
    }

    private static int Segments(float radius)
    {
        if (radius <= ChordError) return 2;
        var step = MathF.Acos(1f - ChordError / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step), 2, MaxSegmentsPerCorner);
    }

    /// <summary>Cosine and sine of the screen turn: angles count counterclockwise as seen, like the world's.</summary>
    private static (float Cos, float Sin) Turn(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return (cos, sin);
    }

    private static void Begin(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        // The library's shapes texture is a white texel; sampling it keeps untextured triangles in the same batch.
        Rlgl.SetTexture(RL.GetShapesTexture().Id);
        var r = RL.GetShapesTextureRectangle();
        var t = RL.GetShapesTexture();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.TexCoord2f((r.X + r.Width * 0.5f) / t.Width, (r.Y + r.Height * 0.5f) / t.Height);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Two triangles between edge a (ai→aj) in colour ca and edge b (bi→bj) in colour cb.</summary>
    private static void Band(float cx, float cy, float c, float s, Vector2 ai, Vector2 aj, Vector2 bi, Vector2 bj, Color ca, Color cb)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Vertex(cx, cy, c, s, ai);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Vertex(cx, cy, c, s, bj);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Vertex(cx, cy, c, s, aj);
        Vertex(cx, cy, c, s, ai);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Vertex(cx, cy, c, s, bi);
        Vertex(cx, cy, c, s, bj);
    }

    private static void Vertex(float cx, float cy, float c, float s, Vector2 p) =>
        // Screen y points down, so a counterclockwise turn as seen is (x c + y s, -x s + y c).
        Rlgl.Vertex2f(cx + p.X * c + p.Y * s, cy - p.X * s + p.Y * c);
}
