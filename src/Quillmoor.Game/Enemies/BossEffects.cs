using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// A one-shot effect that leaves follow-up effects behind: once its own particle effect has
/// stopped, a copy of each <see cref="particle"/> template appears at the matching
/// <see cref="place"/>, and the object goes back to the pool.
/// </summary>
public sealed class DesTroyParticle : GameBehaviour
{
    public ParticleEffect? p;
    public List<Template> particle = new();
    public List<Vector3> place = new();

    /// <summary>
    /// The places are offsets from where this effect plays rather than fixed world positions:
    /// an effect spawned wherever a boss dies keeps its follow-ups around that spot.
    /// </summary>
    public bool placeFromSelf;

    private bool warned;

    protected override void OnCreated()
    {
        p = GetComponent<ParticleEffect>();
        // An effect that starts itself on activation is already playing here (a pooled copy is
        // created on its first use); starting it again would fire its burst twice.
        if (p is { IsPlaying: false }) p.Play();
    }

    private bool activatedBefore;

    /// <summary>A copy back from the pool plays its effect again, as a new one does when created.</summary>
    protected override void OnActivated()
    {
        if (activatedBefore && p is { IsPlaying: false }) p.Play();
        activatedBefore = true;
    }

    protected override void OnFrame()
    {
        if (p is { IsPlaying: true }) return;
        var origin = placeFromSelf ? Owner.Position : Vector3.Zero;
        for (var i = 0; i < particle.Count; i++)
        {
            if (particle[i] is not { } template) continue;
            Vector3 at;
            if (i < place.Count) at = origin + place[i];
            else
            {
                // A template without its place appears where the effect is rather than not at all.
                if (!warned) World.Log.Warn($"'{Owner.Name}': follow-up effect {i} has no place; it appears where the effect is");
                warned = true;
                at = Owner.Position;
            }
            Pool.Spawn(template, at);
        }
        Pool.Recycle(Owner);
    }
}

/// <summary>A removal zone: whatever touches it goes back to the pool.</summary>
public sealed class OnDestroyObj : GameBehaviour
{
    protected override void OnContact(Collider other) => Pool.Recycle(other.Owner);
}

/// <summary>Ends a hit flash: the object's own animation calls <see cref="stop_animation"/> at the end of it.</summary>
public sealed class StopHitBullet : GameBehaviour
{
    public Animator? ani;

    protected override void OnFirstFrame() => ani = GetComponent<Animator>();

    public void stop_animation() => ani?.SetBool(AnimationParameters.Hit, false);
}

/// <summary>The scrolling background: slides from <see cref="startPotion"/> to <see cref="endPosition"/> over and over.</summary>
public sealed class MapMove : GameBehaviour
{
    public Vector3 startPotion;
    public Vector3 endPosition;

    /// <summary>World units per second.</summary>
    public float speed;

    protected override void OnFrame()
    {
        var moved = Steps.StepToward(Owner.Position, endPosition, speed * Clock.FrameTime);
        // Tested on the stepped value, which lands exactly on the end (see Steps.StepToward).
        Owner.Position = moved == endPosition ? startPotion : moved;
    }
}

/// <summary>Keeps its object on a grid of <see cref="cell_size"/> (x and y; z as it is).</summary>
public sealed class EditorGrid : GameBehaviour
{
    public float cell_size = 0.2f;
    public float x, y, z;

    private bool warned;

    protected override void OnFirstFrame() => x = y = z = 0f;

    protected override void OnFrame()
    {
        if (!(cell_size > 0f) || !float.IsFinite(cell_size))
        {
            // No grid to snap to; dividing by it would throw the object to infinity.
            if (!warned) World.Log.Warn($"'{Owner.Name}': grid cell size {cell_size} is not above 0; the object is left where it is");
            warned = true;
            return;
        }
        var p = Owner.Position;
        x = MathF.Round(p.X / cell_size, MidpointRounding.ToEven) * cell_size;
        y = MathF.Round(p.Y / cell_size, MidpointRounding.ToEven) * cell_size;
        z = p.Z;
        Owner.Position = new Vector3(x, y, z);
    }
}
