using System.Numerics;
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Tests.Weapons;

/// <summary>
/// A bare play field for the weapons: the game manager, the object pool, the real ship (its body
/// at <see cref="ShipAt"/>, off centre and at the ship's z), a sound manager with named clips, and
/// templates that remember every copy they built.
/// </summary>
internal sealed class Arena
{
    public static readonly Vector3 ShipAt = new(0.7f, -2.5f, Player.ShipZ);

    private static SoundClip Clip(string name) => new(name, new short[64]);

    /// <summary>Effect i is named "effect{i}"; chicken deaths "squawk".</summary>
    public static readonly GameAudio Audio = new()
    {
        Effects = Enumerable.Range(0, 14).Select(i => Clip("effect" + i)).ToArray(),
        ChickenDeaths = [Clip("squawk")],
        ShipHits = [Clip("hit")],
    };

    public Arena(params Template[] pooled)
    {
        // No pictures or scenes of the game are needed here.
        World = new World(new RecordingServices(Log).Services);
        World.Scenes.Register("Arena", w =>
        {
            var pool = w.CreateObject(ObjectNames.ObjectPool).Add(new ObjectPool());
            foreach (var t in pooled) pool.StartList.Add(new PoolEntry(t, 1));
            Manager = w.CreateObject(ObjectNames.GameManager).Add(new GameManagerBehavior { scenesValue = 1 });
            Ship = ShipBuilder.Build(w, Manager);
            Ship.Owner.Parent!.LocalPosition = ShipAt;
            MainScene.BuildSoundManager(w, Audio);
        });
        World.Scenes.LoadNow("Arena");
    }

    public World World { get; }
    public MemoryLog Log { get; } = new();
    public GameManagerBehavior Manager { get; private set; } = null!;
    public Player Ship { get; private set; } = null!;
    public SceneObject Body => Ship.Owner;
    public ObjectPool Pool => ObjectPool.Of(World);

    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) World.Step();
    }

    public void Advance(float seconds) => Step((int)MathF.Ceiling(seconds / Clock.StepSeconds - 1e-3f));

    /// <summary>Clip names of the sounds started from now on.</summary>
    public List<string> SoundsFrom(int historyIndex)
    {
        var names = new List<string>();
        var h = World.Audio.History;
        for (var i = historyIndex; i < h.Count; i++)
            if (h[i].Kind != AudioEventKind.Stop && h[i].Clip != null) names.Add(h[i].Clip!.Name);
        return names;
    }

    public int SoundMark => World.Audio.History.Count;

    // ---- templates ---------------------------------------------------------------------------

    /// <summary>A template whose copies carry <typeparamref name="T"/> and a small trigger area.</summary>
    public static Template Recorded<T>(string name, List<SceneObject> built, Action<T>? setup = null, float radius = 0.05f)
        where T : Component, new() => new(name, w =>
    {
        var o = w.CreateObject(name);
        var c = new T();
        setup?.Invoke(c);
        o.Add(c);
        o.Add(new CircleCollider { Radius = radius });
        built.Add(o);
        return o;
    });

    /// <summary>A plain marker template (effects): records where each copy was made.</summary>
    public static Template Marker(string name, List<SceneObject> built) => new(name, w =>
    {
        var o = w.CreateObject(name);
        built.Add(o);
        return o;
    });

    // ---- actors ------------------------------------------------------------------------------

    /// <summary>A chicken (or the boss, by tag) that stays put, with its animation on a child.</summary>
    public MoveEnemy Enemy(Vector3 at, int heath, int chickenValue = 0, int scoreBonus = 10, string tag = Tags.Enemy)
    {
        var o = World.CreateObject(tag == Tags.Boss ? "Boss" : "Chicken");
        o.Tag = tag;
        o.LocalPosition = at;
        var enemy = o.Add(new MoveEnemy { Heath = heath, ChickenValue = chickenValue, scoreBonus = scoreBonus, beginMove = false });
        o.Add(new CircleCollider { Radius = 0.3f });
        World.CreateObject("Look", o).Add(new Animator());
        return enemy;
    }

    /// <summary>
    /// The formation object with its loot maker: no random pickups, so a dead chicken's loot shows
    /// as the death effect (the random roll) or as one item (the sure drop).
    /// </summary>
    public RandomBulletEnemy LootHouse(List<SceneObject> deathEffects, List<SceneObject> items) =>
        World.CreateObject(ObjectNames.ChickenHouse).Add(new RandomBulletEnemy
        {
            chickenDieEF = Marker("ChickenDie", deathEffects),
            itemPrefab = Marker("Item", items),
            rateSpawnItem = -1,
        });

    public static int Hits(MoveEnemy enemy) =>
        enemy.Owner.GetComponentInChildren<Animator>(includeInactive: true)!.TriggerCount(AnimationParameters.Hit);

    /// <summary>Launches a copy the way its creator does: spawn at the start, then set the flight.</summary>
    public SceneObject Launch(Template template, Vector3 start, Vector3 target)
    {
        var o = Pool.Spawn(template, start);
        if (o.GetComponent<BulletBehavior>() is { } b) (b.startPosition, b.targetPosition) = (start, target);
        if (o.GetComponent<Rocket>() is { } r) (r.startPosition, r.targetPosition) = (start, target);
        if (o.GetComponent<MoveItem>() is { } m) (m.startPosition, m.targetPosition) = (start, target);
        return o;
    }
}
