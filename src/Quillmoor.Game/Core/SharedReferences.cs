using Quillmoor.Engine.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Play;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Core;

// The class-wide references of the game, read through the world of the behaviour that asks.
// GameBehaviour has a property named after each class, so inside a behaviour
// `SoundManager.Sound`, `MusicManager.Music`, `Player.instance` and `SendMsgAndroidUtil.Instance`
// read as class-wide references do, yet each names the object of the behaviour's own world.
// Code outside a behaviour asks the class with the world: `SoundManager.Of(world)`.

public readonly struct SoundManagerReference(World world)
{
    /// <summary>The live sound manager of the world, or none.</summary>
    public SoundManager? Sound => world.Shared.Get<SoundManager>();
}

public readonly struct MusicManagerReference(World world)
{
    /// <summary>The live music manager of the world, or none.</summary>
    public MusicManager? Music => world.Shared.Get<MusicManager>();
}

public readonly struct PlayerReference(World world)
{
    /// <summary>The ship of the current scene, from its first frame on.</summary>
    public Player? instance => world.Shared.Get<Player>();
}

public readonly struct HostBridgeReference(World world)
{
    /// <summary>The host bridge of the world, made on first use.</summary>
    public SendMsgAndroidUtil Instance => SendMsgAndroidUtil.For(world);
}

public readonly struct HealthBarReference(World world)
{
    /// <summary>The boss health bar last set up in the world, shown or not, or none.</summary>
    public Enemies.HealthBar? instance => world.Shared.Get<Enemies.HealthBar>();
}
