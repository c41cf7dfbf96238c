using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Effects;

/// <summary>
/// A small clip made in code: <see cref="Apply"/> gets the object and the clip's time in seconds
/// (wrapped for looping clips) and sets whatever it animates.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, bool loop, Action<SceneObject, float> apply)
    {
        Name = name;
        Duration = MathF.Max(duration, 1e-3f);
        Loop = loop;
        Apply = apply;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }
    public Action<SceneObject, float> Apply { get; }

    /// <summary>Runs once when the clip stops or is left (to put the object back).</summary>
    public Action<SceneObject>? Reset { get; init; }
}

/// <summary>
/// Animation parameters and the clips they drive. A trigger plays its clip once from the start
/// (a trigger with no clip stays set until <see cref="ResetTrigger"/>); a bool plays its looping
/// clip while true. Clips advance with game time, so they freeze at time scale 0.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<Parameter> parameters = new();
    private readonly List<Binding> bindings = new();
    private bool activatedBefore;

    /// <summary>
    /// For objects reused from a pool: when the object comes back, a one-shot clip still running
    /// from its last life is stopped and put back, and pending triggers are dropped, so the new
    /// life starts as a new copy does. Bools and their looping clips carry on.
    /// </summary>
    public bool FreshOnReuse { get; init; }

    private sealed class Parameter
    {
        public string Name = "";
        public bool IsTrigger;
        public bool Value;
        public int Fired;
    }

    private sealed class Binding
    {
        public string Parameter = "";
        public AnimationClip Clip = null!;
        public bool Playing;
        public float Time;
    }

    /// <summary>Plays <paramref name="clip"/> once each time the trigger fires.</summary>
    public Animator OnTrigger(string trigger, AnimationClip clip)
    {
        Get(trigger, true);
        bindings.Add(new Binding { Parameter = trigger, Clip = clip });
        return this;
    }

    /// <summary>A bool that drives no clip (others read it), made now rather than at its first use in play.</summary>
    public Animator AddBool(string name)
    {
        Get(name, false);
        return this;
    }

    /// <summary>Plays <paramref name="clip"/> while the bool is true.</summary>
    public Animator WhileBool(string name, AnimationClip clip)
    {
        Get(name, false);
        bindings.Add(new Binding { Parameter = name, Clip = clip });
        return this;
    }

    /// <summary>
    /// Sets a trigger. An idle clip bound to it starts at once and consumes it; while the clip is
    /// still playing the trigger stays set and starts the clip again when it ends, so a trigger
    /// set every frame keeps its clip running rather than freezing it at its start.
    /// </summary>
    public void SetTrigger(string name)
    {
        var p = Get(name, true);
        p.Value = true;
        p.Fired++;
        foreach (var b in bindings)
        {
            if (b.Parameter != name || b.Playing) continue;
            StartClip(b);
            p.Value = false;
        }
    }

    private void StartClip(Binding b)
    {
        b.Playing = true;
        b.Time = 0f;
        if (Owner != null) b.Clip.Apply(Owner, 0f);
    }

    public void ResetTrigger(string name) => Get(name, true).Value = false;

    public void SetBool(string name, bool value)
    {
        var p = Get(name, false);
        if (p.Value == value) return;
        p.Value = value;
        foreach (var b in bindings)
        {
            if (b.Parameter != name) continue;
            if (value) { b.Playing = true; b.Time = 0f; }
            else if (b.Playing) { b.Playing = false; b.Clip.Reset?.Invoke(Owner); }
        }
    }

    public bool GetBool(string name) => Find(name)?.Value ?? false;

    /// <summary>How often the trigger was set since the animator was made.</summary>
    public int TriggerCount(string name) => Find(name)?.Fired ?? 0;

    /// <summary>Whether any clip bound to the parameter is playing now.</summary>
    public bool IsPlaying(string parameter)
    {
        foreach (var b in bindings)
            if (b.Parameter == parameter && b.Playing) return true;
        return false;
    }

    protected internal override void OnActivated()
    {
        if (!activatedBefore || !FreshOnReuse)
        {
            activatedBefore = true;
            return;
        }
        foreach (var p in parameters)
            if (p.IsTrigger) p.Value = false;
        foreach (var b in bindings)
        {
            if (!b.Playing || b.Clip.Loop || !Find(b.Parameter)!.IsTrigger) continue;
            b.Playing = false;
            b.Clip.Reset?.Invoke(Owner);
        }
    }

    protected internal override void OnFrame()
    {
        var dt = World.Clock.FrameTime;
        if (dt <= 0f) return;
        foreach (var b in bindings)
        {
            if (!b.Playing) continue;
            b.Time += dt;
            var clip = b.Clip;
            if (b.Time >= clip.Duration)
            {
                if (clip.Loop)
                {
                    // Subtracting beats a float modulo (a library call) for the usual one wrap.
                    while (b.Time >= clip.Duration) b.Time -= clip.Duration;
                }
                else
                {
                    b.Playing = false;
                    clip.Apply(Owner, clip.Duration);
                    clip.Reset?.Invoke(Owner);
                    var p = Find(b.Parameter);
                    if (p is { IsTrigger: true, Value: true })
                    {
                        p.Value = false;
                        StartClip(b);
                    }
                    continue;
                }
            }
            clip.Apply(Owner, b.Time);
        }
    }

    private Parameter? Find(string name)
    {
        foreach (var p in parameters)
            if (p.Name == name) return p;
        return null;
    }

    private Parameter Get(string name, bool trigger)
    {
        var p = Find(name);
        if (p != null) return p;
        p = new Parameter { Name = name, IsTrigger = trigger };
        parameters.Add(p);
        return p;
    }
}
