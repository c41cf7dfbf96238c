using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Tests.Enemies;

/// <summary>
/// A hand-built level with only what the enemy side needs: the pool, the game manager, the
/// formation "ChickenHouse" (its fire and its sway) and the ship at (0, −3). Tests add chickens,
/// projectiles and templates themselves, so the real levels' waves never get in the way.
/// </summary>
internal sealed class EnemyWorld
{
    public const string SceneName = "EnemyTest";

    private static readonly AnimationClip SwayClip = new("sway", 1f, true, static (_, _) => { });

    public EnemyWorld(bool endless = false, Action<SavedState>? before = null, Action<EnemyWorld>? build = null, int seed = 7)
    {
        Fakes = new RecordingServices(Log, Store);
        World = GameSetup.CreateWorld(Fakes.Services, seed);
        Saved = SavedState.Of(World);
        before?.Invoke(Saved);
        World.Scenes.Register(SceneName, w =>
        {
            Pool = w.CreateObject(ObjectNames.ObjectPool).Add(new ObjectPool());
            Manager = w.CreateObject(ObjectNames.GameManager).Add(new GameManagerBehavior
            {
                scenesValue = endless ? GameManagerBehavior.EndlessLevel : 1,
            });
            Manager.text_rocket = w.CreateObject("text_rocket").Add(new Label());
            House = w.CreateObject(ObjectNames.ChickenHouse);
            Fire = House.Add(new RandomBulletEnemy());
            Sway = House.Add(new Animator()).WhileBool(AnimationParameters.Move, SwayClip);
            Ship = ShipBuilder.Build(w, Manager);
            Manager.player = Ship;
            build?.Invoke(this);
        });
        World.Scenes.LoadNow(SceneName);
    }

    public World World { get; }
    public MemoryStore Store { get; } = new();
    public MemoryLog Log { get; } = new();
    public RecordingServices Fakes { get; }
    public RecordingPlatform Platform => Fakes.Platform;
    public SavedState Saved { get; }
    public ObjectPool Pool { get; private set; } = null!;
    public GameManagerBehavior Manager { get; private set; } = null!;
    public SceneObject House { get; private set; } = null!;
    public RandomBulletEnemy Fire { get; private set; } = null!;
    public Animator Sway { get; private set; } = null!;
    public Player Ship { get; private set; } = null!;

    public SceneObject ShipRoot => Ship.Owner.Parent!;

    /// <summary>Frame time of every later step (the engine steps 1/60 s times the time scale).</summary>
    public float FrameTime
    {
        set => World.TimeScale = value / Clock.StepSeconds;
    }

    /// <summary>Runs steps; a hook that failed (the engine logs and skips it) fails the test.</summary>
    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            World.Step();
            foreach (var line in Log.Lines)
                if (line.Level == LogLevel.Error) Assert.Fail(line.Message);
        }
    }

    public SceneObject Point(float x, float y, float z = 0f, SceneObject? parent = null)
    {
        var o = World.CreateObject("Point", parent);
        o.Position = new Vector3(x, y, z);
        return o;
    }

    /// <summary>
    /// A parked chicken, with a small trigger area unless <paramref name="touches"/> is off (a
    /// chicken flying to the ship's marker would ram it); <paramref name="setup"/> sets the rest.
    /// </summary>
    public MoveEnemy Chicken(Vector3 position, SceneObject? parent = null, string tag = Tags.Enemy, Action<MoveEnemy>? setup = null, bool touches = true)
    {
        var o = World.CreateObject("Chicken", parent);
        o.Tag = tag;
        o.Position = position;
        var m = new MoveEnemy { beginMove = false };
        setup?.Invoke(m);
        if (touches) o.Add(new CircleCollider { Radius = 0.3f });
        return o.Add(m);
    }

    /// <summary>A template of an object with this name, and whatever <paramref name="setup"/> adds.</summary>
    public static Template Named(string name, Action<SceneObject>? setup = null) => new(name, w =>
    {
        var o = w.CreateObject(name);
        setup?.Invoke(o);
        return o;
    });

    public static Template Pickup(string name) => Named(name, o => o.Add(new MoveItem()));

    public static Template Egg(string name = "Egg") => Named(name, o =>
    {
        o.Tag = Tags.BulletEnemy;
        o.Add(new CircleCollider { Radius = 0.1f });
        o.Add(new BulletEnemy());
    });

    /// <summary>The live top-level objects with this name (pool spawns have no parent).</summary>
    public List<SceneObject> Live(string name)
    {
        var found = new List<SceneObject>();
        foreach (var o in World.SceneRoots)
            if (o.Name == name && o.ActiveInHierarchy && !o.IsDestroyed) found.Add(o);
        return found;
    }
}
