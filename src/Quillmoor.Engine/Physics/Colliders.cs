using System.Numerics;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// A trigger area. While its object is active and it is enabled it takes part in contact
/// detection; a contact is reported once, when two areas start touching. Shapes ignore rotation
/// (boxes stay axis-aligned) and scale with the object's world scale.
/// </summary>
public abstract class Collider : Component, ISlotted
{
    private int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    internal int id;

    /// <summary>Offset of the shape's centre from the object's position, in local units.</summary>
    public Vector2 Offset;

    /// <summary>0 … 31; which layers meet is set on <see cref="PhysicsWorld"/>.</summary>
    public int Layer;

    public Vector2 Centre
    {
        get
        {
            var p = Owner.Position;
            if (Offset == Vector2.Zero) return new Vector2(p.X, p.Y);
            var s = Owner.WorldScale;
            var o = SceneObject.Rotate(new Vector2(Offset.X * s.X, Offset.Y * s.Y), Owner.Rotation);
            return new Vector2(p.X + o.X, p.Y + o.Y);
        }
    }

    /// <summary>Half extents of the shape's bounding box in world units.</summary>
    public abstract Vector2 HalfExtents { get; }

    protected internal override void OnActivated() => World.Physics.Register(this);
    protected internal override void OnDeactivated() => World.Physics.Unregister(this);
    protected internal override void OnDestroyed() => World.Physics.Unregister(this);
}

public sealed class CircleCollider : Collider
{
    public float Radius = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Owner.WorldScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Vector2 HalfExtents
    {
        get { var r = WorldRadius; return new Vector2(r, r); }
    }
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size = Vector2.One;

    public override Vector2 HalfExtents
    {
        get
        {
            var s = Owner.WorldScale;
            return new Vector2(MathF.Abs(Size.X * s.X) * 0.5f, MathF.Abs(Size.Y * s.Y) * 0.5f);
        }
    }
}
