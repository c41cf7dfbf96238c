/*
 * Supplies what the engine tests share: behaviours that record or run code when the engine calls
 * their hooks, short ways to build worlds and objects, and comparisons with a tolerance. A test
 * makes a world, fills it through the extension methods, advances it with Steps and then checks
 * values or a recorded list. That list belongs to the test, so several recorders can write to it
 * and show the order of hooks across objects.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Services;

namespace Quillmoor.Engine.Tests;

/// <summary>
/// Appends "Name.Hook" to a shared list for every hook it gets (or only for the hooks named).
/// The name is the object's name unless one is given.
/// </summary>
internal class Recorder : Behaviour
{
    private readonly List<string> log;
    private readonly HashSet<string>? only;

    public Recorder(List<string> log, params string[] hooks)
    {
        this.log = log;
        // Null means no filter. Names given here must equal the strings passed to Write, case
        // included; a misspelt one records nothing and raises no error.
        only = hooks.Length == 0 ? null : new HashSet<string>(hooks);
    }

    public string? Label { get; init; }

    protected void Write(string hook, string? detail = null)
    {
        if (only != null && !only.Contains(hook)) return;
        // The owner's name is read when the hook runs, so a later rename shows in later entries.
        // Object A touching B gives "A.Contact(B)".
        var who = Label ?? Owner.Name;
        log.Add(detail == null ? $"{who}.{hook}" : $"{who}.{hook}({detail})");
    }

    protected internal override void OnCreated() => Write("Created");
    protected internal override void OnActivated() => Write("Activated");
    protected internal override void OnFirstFrame() => Write("FirstFrame");
    protected internal override void OnFrame() => Write("Frame");
    protected internal override void OnDeactivated() => Write("Deactivated");
    protected internal override void OnDestroyed() => Write("Destroyed");
    protected internal override void OnContact(Collider other) => Write("Contact", other.Owner.Name);
}

/// <summary>Runs whatever it is given in its hooks; for fixtures that need one odd behaviour.</summary>
internal sealed class Hooks : Behaviour
{
    /// <summary>
    /// Unset delegates are skipped. The behaviour passes itself, so a lambda can use it without
    /// capturing a variable.
    /// </summary>
    public Action<Hooks>? FirstFrame, Frame;
    public Action<Hooks, Collider>? Contact;

    protected internal override void OnFirstFrame() => FirstFrame?.Invoke(this);
    protected internal override void OnFrame() => Frame?.Invoke(this);
    protected internal override void OnContact(Collider other) => Contact?.Invoke(this, other);
}

/// <summary>A behaviour with no hooks of its own, to start routines and calls from.</summary>
internal sealed class Host : Behaviour
{
}

internal static class Kit
{
    public static World NewWorld(out MemoryLog log, int seed = 1)
    {
        log = new MemoryLog();
        // The caller's log is the one handed to the recording services; the fixed default seed
        // gives worlds the same starting seed.
        return new World(new RecordingServices(log).Services, seed);
    }

    public static void Steps(this World world, int count)
    {
        for (var i = 0; i < count; i++) world.Step();
    }

    public static (SceneObject Object, Host Host) NewHost(this World world, string name = "Host")
    {
        var o = world.CreateObject(name);
        return (o, o.AddComponent<Host>());
    }

    public static SceneObject Circle(this World world, string name, float x, float y, float radius, int layer = 0)
    {
        var o = world.CreateObject(name);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Add(new CircleCollider { Radius = radius, Layer = layer });
        return o;
    }

    public static SceneObject Box(this World world, string name, float x, float y, float width, float height, int layer = 0)
    {
        var o = world.CreateObject(name);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Add(new BoxCollider { Size = new Vector2(width, height), Layer = layer });
        return o;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The tolerance bounds the straight-line distance, not each axis. A NaN makes the
        // comparison false, so it fails the test.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        // Angles are compared as plain numbers without wrapping: 359 and -1 count as 360 apart.
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
