using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Scenes;

/// <summary>World sprites in one readable line per object (screens are panel descriptions, see UiBuilder).</summary>
internal static class Hierarchy
{
    public static SceneObject Sprite(World world, string name, SceneObject? parent, Vector3 position, string sprite, Vector2 size, int order, bool active = true)
    {
        var o = world.CreateObject(name, parent, active);
        o.LocalPosition = position;
        o.Add(new SpriteRenderer { Sprite = sprite, Size = size, Order = order });
        return o;
    }
}
