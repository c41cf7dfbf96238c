using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Game.Scenes;

/// <summary>Small helpers that keep the scene builders to one readable line per object.</summary>
internal static class Hierarchy
{
    public static SceneObject Sprite(World world, string name, SceneObject? parent, Vector3 position, string sprite, Vector2 size, int order, bool active = true)
    {
        var o = world.CreateObject(name, parent, active);
        o.LocalPosition = position;
        o.Add(new SpriteRenderer { Sprite = sprite, Size = size, Order = order });
        return o;
    }

    public static Label Label(World world, string name, SceneObject canvas, Vector2 at, Vector2 size, float fontSize,
        string text = "", TextAlign align = TextAlign.Centre, bool active = true, Rgba? colour = null)
    {
        var o = world.CreateObject(name, canvas, active);
        o.LocalPosition = new Vector3(at, 0);
        return o.Add(new Label
        {
            Text = text,
            FontSize = fontSize,
            Size = size,
            Align = align,
            Outline = true,
            Color = colour ?? Rgba.White,
        });
    }

    public static Image Image(World world, string name, SceneObject parent, Vector2 at, Vector2 size, string sprite, bool active = true, bool blocks = false)
    {
        var o = world.CreateObject(name, parent, active);
        o.LocalPosition = new Vector3(at, 0);
        return o.Add(new Image { Sprite = sprite, Size = size, BlocksPointer = blocks });
    }

    public static Button Button(World world, string name, SceneObject parent, Vector2 at, Vector2 size, string sprite, string caption, float fontSize, bool active = true)
    {
        var o = world.CreateObject(name, parent, active);
        o.LocalPosition = new Vector3(at, 0);
        var b = o.Add(new Button { Sprite = sprite, Size = size });
        if (caption.Length > 0)
        {
            var c = world.CreateObject(name + "_caption", o);
            c.Add(new Label { Text = caption, FontSize = fontSize, Size = size, Outline = true });
        }
        return b;
    }

    public static SceneObject Canvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var o = world.CreateObject(name);
        o.Add(new Canvas { SortOrder = sortOrder });
        return o;
    }
}
