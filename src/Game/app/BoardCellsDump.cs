/*
 * Turns the children of the board's parent object into JSON that a script can read. Hash and Write
 * walk the same children through Cell, which skips inactive ones and those without a Node, and
 * skips them all when there is no main camera. Without a parent, Hash returns its seed and Write
 * still emits an empty array.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.UI;
using Game.Board;
using Game.View;

namespace Game.App;

/// <summary>
/// The board's tiles in the UI dump: "cells", each with its board cell, its rectangle in window pixels
/// (through the main camera) and the tile's number, so that a script can play without knowing the camera.
/// </summary>
public sealed class BoardCellsDump(EngineHost host) : IUIDumpSection
{
    private readonly EngineHost _host = host;
    private GameObject? _parent;

    public long Hash()
    {
        // Each step is h * 31 + value, so the order of the children counts: a first X of 2 gives
        // 17 * 31 + 2 = 529.
        long h = 17;
        var parent = Parent();
        if (parent is null) return h;
        var t = parent.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Cell(t.GetChild(i)) is not { } c) continue;
            h = h * 31 + c.Node.X;
            h = h * 31 + c.Node.Y;
            h = h * 31 + c.Node.P;
            // Rounded to whole pixels, so 100.2 and 100.4 hash alike.
            h = h * 31 + (long)MathF.Round(c.Rect.X);
            h = h * 31 + (long)MathF.Round(c.Rect.Y);
            h = h * 31 + (long)MathF.Round(c.Rect.Width);
        }
        return h;
    }

    public void Write(Utf8JsonWriter json)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.WriteStartArray("cells");
        var parent = Parent();
        if (parent is not null)
        {
            var t = parent.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (Cell(t.GetChild(i)) is not { } c) continue;
                json.WriteStartObject();
                json.WriteStartArray("cell");
                json.WriteNumberValue(c.Node.X);
                json.WriteNumberValue(c.Node.Y);
                json.WriteEndArray();
                UITreeDump.WriteRect(json, c.Rect);
                var p = c.Node.P;
                // Grade 11 gives 1L << 11 = 2048. From 63 up the shift would reach the sign bit or
                // wrap round, so Math.Pow takes over.
                if (p is >= 0 and < 63) json.WriteNumber("value", 1L << p);
                else json.WriteNumber("value", Math.Pow(2, p));
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
    }

    private GameObject? Parent()
    {
        // A parent once found is reused until it is destroyed. A miss is not remembered, so the
        // next call searches the active scene again.
        if (_parent is { IsDestroyed: false }) return _parent;
        _parent = _host.Scenes.ActiveScene.Find(NodeController.ParentName);
        return _parent;
    }

    // An active tile on the board and where the window shows it.
    private (Node Node, Rect Rect)? Cell(Transform child)
    {
        var go = child.GameObject;
        if (!go.ActiveSelf) return null;
        var node = go.GetComponent<Node>();
        var cam = _host.Render.MainCamera;
        if (node is null || cam is null) return null;
        var centre = cam.WorldToScreenPoint(child.Position);
        var scale = child.LossyScale;
        var ppu = cam.PixelsPerUnit;
        // At scale 1 and 100 pixels per unit this is 1.8 * 100 = 180, so a centre at 540 gives a
        // left edge at 450. Abs keeps the size positive for a mirrored tile.
        var w = ConstGame.NodeWidth * MathF.Abs(scale.X) * ppu;
        var h = ConstGame.NodeHeight * MathF.Abs(scale.Y) * ppu;
        return (node, new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h));
    }
}
