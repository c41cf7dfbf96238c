using System.Numerics;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Effects;

/// <summary>Told when the particle effect on its object has stopped (all particles gone).</summary>
public interface IParticleStoppedHandler
{
    void OnParticlesStopped(ParticleEffect effect);
}

/// <summary>
/// A burst or stream of small sprites, simulated here and drawn by the host. It starts when its
/// object becomes active (unless <see cref="PlayOnActivate"/> is off), emits for
/// <see cref="Duration"/> seconds (a burst is all at once), and stops once the last particle has
/// died: then <see cref="Stopped"/> fires and the object's <see cref="IParticleStoppedHandler"/>s
/// are told. It runs on game time. Positions are in world space.
/// </summary>
public sealed class ParticleEffect : Component
{
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public float Angle;
    }

    private Particle[] particles = new Particle[32];
    private int alive;
    private float elapsed;
    private float emitCarry;
    private bool playing;
    private bool stopping;

    public string Sprite = "particle";
    public int AtlasHandle = -1;
    public int Order = 50;

    private int burst = 16;
    private float rate;
    private float lifeMax = 0.8f;

    /// <summary>Particles released at once when played.</summary>
    public int Burst { get => burst; set { burst = value; MakeRoom(); } }
    /// <summary>Particles per second while emitting (0 for a pure burst).</summary>
    public float Rate { get => rate; set { rate = value; MakeRoom(); } }
    public float Duration = 0.1f;
    public bool Loop;
    public bool PlayOnActivate = true;
    public float LifeMin = 0.4f;
    public float LifeMax { get => lifeMax; set { lifeMax = value; MakeRoom(); } }

    // The buffer is sized as the effect is set up (with its template, or its pool), for the most
    // particles it can have alive at once, so playing it later allocates nothing.
    private void MakeRoom()
    {
        var most = (double)Math.Max(burst, 0) + Math.Ceiling(Math.Max(rate, 0f) * (double)Math.Max(lifeMax, 0f)) + 1;
        if (most > particles.Length && most < 1 << 16) Array.Resize(ref particles, (int)most);
    }
    public float SpeedMin = 1f, SpeedMax = 3f;
    public float SizeStart = 0.2f, SizeEnd = 0.05f;
    public Rgba ColourStart = Rgba.White, ColourEnd = new(255, 255, 255, 0);
    public Vector2 Gravity;
    public float SpinMax = 360f;
    /// <summary>Emission cone: direction in degrees and its spread either side.</summary>
    public float Direction = 90f, Spread = 180f;

    public event Action<ParticleEffect>? Stopped;

    public bool IsPlaying => playing;

    public bool IsEmitting => playing && !stopping && (Loop || elapsed < Duration);

    public int AliveCount => alive;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    public void Play()
    {
        playing = true;
        stopping = false;
        elapsed = 0f;
        emitCarry = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => stopping = true;

    /// <summary>Ends at once, without telling anyone.</summary>
    public void Clear()
    {
        alive = 0;
        playing = false;
    }

    protected internal override void OnActivated()
    {
        alive = 0;
        playing = false;
        if (PlayOnActivate) Play();
    }

    protected internal override void OnFrame()
    {
        if (!playing) return;
        var dt = World.Clock.FrameTime;
        if (dt <= 0f) return;
        elapsed += dt;
        if (Rate > 0f && IsEmitting)
        {
            emitCarry += Rate * dt;
            var n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
        }
        if (Loop && !stopping && elapsed >= Duration && Duration > 0f && Rate <= 0f)
        {
            elapsed = 0f;
            Emit(Burst);
        }
        for (var i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
        if (alive == 0 && (stopping || !Loop && elapsed >= Duration)) Finish();
    }

    private void Finish()
    {
        playing = false;
        Stopped?.Invoke(this);
        var comps = Owner.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IParticleStoppedHandler h && comps[i].IsActive) h.OnParticlesStopped(this);
    }

    private void Emit(int n)
    {
        if (n <= 0 || Owner == null) return;
        var origin = Owner.Position;
        var rnd = World.Random;
        for (var k = 0; k < n; k++)
        {
            if (alive == particles.Length) Array.Resize(ref particles, alive * 2);
            var angle = (Direction + rnd.Range(-Spread, Spread)) * (MathF.PI / 180f);
            var speed = rnd.Range(SpeedMin, SpeedMax);
            var (sin, cos) = MathF.SinCos(angle);
            particles[alive++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(cos * speed, sin * speed),
                Life = rnd.Range(LifeMin, LifeMax),
                Size = 1f,
                Spin = rnd.Range(-SpinMax, SpinMax),
                Angle = rnd.Range(0f, 360f),
            };
        }
    }

    /// <summary>Size of a particle at its age, in world units.</summary>
    public float SizeOf(in Particle p) => SizeStart + (SizeEnd - SizeStart) * (p.Age / p.Life);

    public Rgba ColourOf(in Particle p) => Rgba.Lerp(ColourStart, ColourEnd, p.Age / p.Life);
}
