using System.Numerics;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Rendering;

/// <summary>
/// Draws one picture of the sprite atlas centred on its object, in world units, turned with the
/// object. Lower <see cref="Order"/> is drawn first; equal orders keep creation order.
/// </summary>
public sealed class SpriteRenderer : Component, ISlotted
{
    private string sprite = "";
    private int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>Name of the picture in the atlas.</summary>
    public string Sprite
    {
        get => sprite;
        set { if (value != sprite) { sprite = value ?? ""; AtlasHandle = -1; } }
    }

    /// <summary>The host's resolved id of <see cref="Sprite"/>; -1 until looked up.</summary>
    public int AtlasHandle { get; set; } = -1;

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size = Vector2.One;

    public Rgba Tint = Rgba.White;
    public int Order;
    public bool FlipX;

    /// <summary>Hidden renderers stay registered but are not drawn.</summary>
    public bool Visible = true;

    protected internal override void OnActivated() => World.Sprites.Register(this);
    protected internal override void OnDeactivated() => World.Sprites.Unregister(this);
    protected internal override void OnDestroyed() => World.Sprites.Unregister(this);
}

/// <summary>The active sprite renderers; the host sorts and draws them.</summary>
public sealed class SpriteSet
{
    // Room for a busy level (its sky layers alone are some 140 sprites), so play does not grow it.
    private readonly SlotList<SpriteRenderer> items = new(1024);

    public int Count => items.Count;

    public ReadOnlySpan<SpriteRenderer> Active => items.AsSpan();

    internal void Register(SpriteRenderer r) => items.Add(r);

    internal void Unregister(SpriteRenderer r) => items.Remove(r);

    /// <summary>Copies the active renderers into <paramref name="into"/> sorted for drawing.</summary>
    public int CollectSorted(ref SpriteRenderer[] into)
    {
        var count = items.Count;
        if (into.Length < count) into = new SpriteRenderer[items.Capacity];
        items.CopyTo(into);
        // A span sort with a cached comparison allocates nothing (the comparer overload of
        // Array.Sort wraps its comparer in a new delegate each call).
        into.AsSpan(0, count).Sort(DrawOrder);
        return count;
    }

    private static readonly Comparison<SpriteRenderer> DrawOrder = static (a, b) =>
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Owner.Id.CompareTo(b.Owner.Id);
    };
}
