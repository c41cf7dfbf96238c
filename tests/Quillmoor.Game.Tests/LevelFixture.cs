/*
 * Builds a complete game world on in-memory storage, log and recording services, so tests can play
 * a scene and then inspect what it saved, logged or sent. The constructor wires the services,
 * creates the world and loads the scene; after that, time moves only when a test calls Step or
 * Advance. Advance converts seconds to whole steps, taking off a thousandth of a step before
 * rounding up so that float error does not add an extra one.
 */
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content;
using Quillmoor.Game.Core;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Tests;

/// <summary>A headless game world with one scene loaded, and the steps a test takes in it.</summary>
public sealed class LevelFixture
{
    /// <summary>
    /// The callback runs after the saved state exists but before the scene loads, so values the
    /// scene reads while starting must be set there; setting them on Saved afterwards is too late
    /// for that.
    /// </summary>
    public LevelFixture(string scene, Action<SavedState>? before = null, GameAudio? audio = null, int seed = 1)
    {
        Store = new MemoryStore();
        Log = new MemoryLog();
        Fakes = new RecordingServices(Log, Store);
        World = GameSetup.CreateWorld(Fakes.Services, seed, audio);
        Saved = SavedState.Of(World);
        before?.Invoke(Saved);
        World.Scenes.LoadNow(scene);
    }

    public World World { get; }
    public MemoryStore Store { get; }
    public MemoryLog Log { get; }
    public RecordingServices Fakes { get; }
    public RecordingPlatform Platform => Fakes.Platform;
    public SavedState Saved { get; }

    /// <summary>
    /// Looked up afresh on every access, so it follows scene changes. In a scene without the object
    /// it throws instead of returning null; the same holds for Ship.
    /// </summary>
    public GameManagerBehavior Manager => World.Find(ObjectNames.GameManager)!.GetComponent<GameManagerBehavior>()!;
    public Player Ship => World.FindWithTag(Tags.Player)!.GetComponent<Player>()!;
    public RecordingAds Ads => Fakes.Ads;

    public static LevelFixture Campaign(int level = 1, Action<SavedState>? before = null) => new(SceneNames.Level(level), before);
    public static LevelFixture Endless(Action<SavedState>? before = null) => new(SceneNames.Endless, before);

    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) World.Step();
    }

    /// <summary>Runs whole steps until at least this much game time has passed.</summary>
    public void Advance(float seconds) => Step((int)MathF.Ceiling(seconds / Clock.StepSeconds - 1e-3f));
}
