using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Groups drawn as one picture: the calls between a group's start and end are drawn at full opacity into a
/// texture of the window's size, drawn again only when they change, and the frame shows that texture at the
/// group's alpha in their place. A loading cover fading out over the board then costs one blended picture a
/// frame instead of its background, shapes and outlined texts, and the kept picture sees one call.
/// </summary>
public sealed partial class RaylibBackend
{
    private sealed class GroupPicture
    {
        public RenderTexture2D Target;
        public bool Loaded;
        public int TextureId;
        public readonly List<FrameCommand> Calls = new(64);
    }

    private readonly List<GroupPicture> _groups = [];
    private List<FrameCommand> _collapsed = new(256);
    private int _groupMarks;
    // The pictures' texture ids, apart from the loaded pictures'; each drawing of a group takes a new one, so that
    // a frame showing the group's new content differs from the last in its calls.
    private int _nextGroupTexture = 1 << 30;

    public bool DrawsGroups => _open;

    /// <summary>Times a group's picture was drawn (its calls changed, or the window's size).</summary>
    public int GroupPicturesDrawn { get; private set; }

    public void BeginGroup(float alpha)
    {
        if (!_inFrame || _replaying) return;
        _lastFrame.Add(new FrameCommand(new SpriteDraw { Color = new Rgba(1, 1, 1, alpha) }, default, CallKind.GroupStart));
        _groupMarks++;
    }

    public void EndGroup()
    {
        if (!_inFrame || _replaying) return;
        _lastFrame.Add(new FrameCommand(default, default, CallKind.GroupEnd));
        _groupMarks++;
    }

    /// <summary>Puts one picture call in the frame's calls for each group in them.</summary>
    private void CollapseGroups()
    {
        if (_groupMarks == 0) return;
        _groupMarks = 0;
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        _collapsed.Clear();
        var n = 0;
        for (var i = 0; i < _lastFrame.Count; i++)
        {
            var c = _lastFrame[i];
            if (c.Kind == CallKind.GroupEnd) continue;
            if (c.Kind != CallKind.GroupStart)
            {
                _collapsed.Add(c);
                continue;
            }
            var end = i + 1;
            while (end < _lastFrame.Count && _lastFrame[end].Kind != CallKind.GroupEnd) end++;
            if (n == _groups.Count) _groups.Add(new GroupPicture());
            var group = _groups[n++];
            Draw(group, i + 1, end, w, h);
            // Render textures are stored bottom row first: the negative height turns the picture upright.
            _collapsed.Add(new FrameCommand(new SpriteDraw
            {
                Shape = SpriteShape.Picture,
                TextureId = group.TextureId,
                CenterX = w * 0.5f,
                CenterY = h * 0.5f,
                Width = w,
                Height = -h,
                Color = Rgba.White.WithAlpha(c.Sprite.Color.A),
            }, default, CallKind.Sprite));
            i = end;
        }
        (_lastFrame, _collapsed) = (_collapsed, _lastFrame);
    }

    /// <summary>The group's calls from..to (exclusive) into its picture, unless the picture already shows them.</summary>
    private void Draw(GroupPicture group, int from, int to, int w, int h)
    {
        var sized = group.Loaded && group.Target.Texture.Width == w && group.Target.Texture.Height == h;
        if (sized && group.Calls.Count == to - from)
        {
            var same = true;
            for (var k = 0; same && k < group.Calls.Count; k++) same = Same(group.Calls[k], _lastFrame[from + k]);
            if (same) return;
        }
        if (!sized)
        {
            Release(group);
            group.Target = RL.LoadRenderTexture(w, h);
            group.Loaded = true;
        }
        group.Calls.Clear();
        for (var k = from; k < to; k++) group.Calls.Add(_lastFrame[k]);
        ShaderBinding.Unbind();
        RL.BeginTextureMode(group.Target);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        _replaying = true;
        try
        {
            for (var k = from; k < to; k++) Execute(_lastFrame[k]);
        }
        finally
        {
            _replaying = false;
        }
        ShaderBinding.Unbind();
        Rlgl.DrawRenderBatchActive();
        // Translucent parts blended over the group's own background leave its alpha below 1; the group covers the
        // window, so the picture is opaque and shows at the group's alpha alone.
        Rlgl.ColorMask(false, false, false, true);
        RL.ClearBackground(new Color(0, 0, 0, 255));
        Rlgl.ColorMask(true, true, true, true);
        RL.EndTextureMode();
        if (group.TextureId != 0) _textures.Remove(group.TextureId);
        group.TextureId = _nextGroupTexture++;
        _textures[group.TextureId] = group.Target.Texture;
        GroupPicturesDrawn++;
    }

    private void Release(GroupPicture group)
    {
        if (group.TextureId != 0) _textures.Remove(group.TextureId);
        group.TextureId = 0;
        if (group.Loaded) RL.UnloadRenderTexture(group.Target);
        group.Target = default;
        group.Loaded = false;
        group.Calls.Clear();
    }

    private void DropGroups()
    {
        foreach (var g in _groups) Release(g);
        _groups.Clear();
    }
}
