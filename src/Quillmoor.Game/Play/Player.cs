using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Play;

/// <summary>
/// The player's ship (on the ship body tagged "Player", under the root "Player_ingame"): its gun
/// style and level, the one-hit shield bought in the shop, the six-second power-up, and the drag
/// that puts the ship's centre under the finger.
/// </summary>
public sealed class Player : GameBehaviour, IDragHandler
{
    public const float PowerUpSeconds = 6f;
    public const float PowerUpWarningSeconds = 1.5f;
    public const int TopGunLevel = 12;
    public const float ShipZ = -2f;

    /// <summary>Index 0 … 3 of the active gun style.</summary>
    public int numberStypeLast;

    /// <summary>Gun level 1 … 12; the guns read it on every shot.</summary>
    public int valuegun = 1;

    /// <summary>The gun-style objects by style; only the active one is shown.</summary>
    public SceneObject?[] StypeGun = new SceneObject?[4];

    /// <summary>The ship of <paramref name="world"/>'s current scene, from its first frame on
    /// (behaviours say <c>Player.instance</c>).</summary>
    public static Player? Of(World world) => world.Shared.Get<Player>();

    public GameManagerBehavior? gameManager;

    /// <summary>Power-up visual: an animation with the parameter "play" and two children.</summary>
    public SceneObject? FlyPower;

    /// <summary>Shield visual.</summary>
    public SceneObject? SaveZone;

    /// <summary>The shield is up.</summary>
    public bool saveZone;

    /// <summary>A power-up is running (not the game manager's integer power).</summary>
    public bool Power;

    /// <summary>Seconds left in the power-up.</summary>
    public float timePower = PowerUpSeconds;

    protected override void OnCreated() =>
        gameManager = FindGameManager();

    protected override void OnFirstFrame() => World.Shared.Set(this);

    protected override void OnActivated() => StartIngame();

    protected override void OnDestroyed()
    {
        World.Shared.Clear(this);
    }

    /// <summary>Puts up the shield bought in the shop, once.</summary>
    public void StartIngame()
    {
        if (Saved.GetInt(SavedState.BoughtItem3) != 1) return;
        Show(SaveZone);
        saveZone = true;
        Saved.SetInt(SavedState.BoughtItem3, 0);
    }

    /// <summary>Switches to gun style 0 … 3; the style already held levels up instead.</summary>
    public void ChangeStypeGun(int numberStypeNew)
    {
        if (numberStypeNew > 3) return;
        if (numberStypeNew == numberStypeLast)
        {
            UplevelGun();
            return;
        }
        Show(StyleObject(numberStypeLast), false);
        Show(StyleObject(numberStypeNew));
        numberStypeLast = numberStypeNew;
    }

    /// <summary>
    /// One gun level more. At the top level only a running power-up can still raise the level the
    /// ship returns to afterwards.
    /// </summary>
    public void UplevelGun()
    {
        if (valuegun != TopGunLevel)
        {
            valuegun += 1;
            if (gameManager != null) gameManager.Power = gameManager.Power + 1;
            return;
        }
        if (Power && gameManager != null && gameManager.Power <= TopGunLevel - 1)
            gameManager.Power = gameManager.Power + 1;
    }

    /// <summary>Starts a power-up: top gun level for six seconds. A second one does not extend it.</summary>
    public void TakePowerBullet()
    {
        Power = true;
        Show(FlyPower);
        valuegun = TopGunLevel;
    }

    protected override void OnFrame()
    {
        if (!Power) return;
        timePower -= Clock.FrameTime;
        var animator = FlyPower?.GetComponent<Animator>();
        if (timePower < PowerUpWarningSeconds) animator?.SetTrigger(AnimationParameters.Play);
        if (timePower < 0f)
        {
            timePower = PowerUpSeconds;
            valuegun = gameManager?.Power ?? valuegun;
            Power = false;
            if (animator != null) StopWarning(animator);
            if (FlyPower != null)
            {
                if (FlyPower.ChildCount > 0) FlyPower.GetChild(0).SetActive(true);
                if (FlyPower.ChildCount > 1) FlyPower.GetChild(1).SetActive(true);
                FlyPower.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Sets "play" to false. A trigger's clip runs on after the trigger is consumed, and setting a
    /// parameter to the value it already reads stops nothing; left running, the flicker would
    /// carry on into the next power-up the moment the visual is shown again.
    /// </summary>
    private static void StopWarning(Animator animator)
    {
        if (animator.IsPlaying(AnimationParameters.Play) && !animator.GetBool(AnimationParameters.Play))
            animator.SetBool(AnimationParameters.Play, true);
        animator.SetBool(AnimationParameters.Play, false);
    }

    /// <summary>The ship's centre jumps under touch 0; no clamping, smoothing or offset.</summary>
    public void OnDrag(Vector2 canvasPosition) => DragRule.Apply(World, gameManager, Owner.Parent ?? Owner);

    private SceneObject? StyleObject(int style) =>
        style >= 0 && style < StypeGun.Length ? StypeGun[style] : null;
}

/// <summary>A smaller drag handler: the object it sits on follows touch 0 the same way.</summary>
public sealed class MovePlayer : GameBehaviour, IDragHandler
{
    public GameManagerBehavior? gameManager;

    protected override void OnFirstFrame() =>
        gameManager = FindGameManager();

    public void OnDrag(Vector2 canvasPosition) => DragRule.Apply(World, gameManager, Owner);
}

internal static class DragRule
{
    /// <summary>While the level runs and a touch is down, the object goes to touch 0 at z −2.</summary>
    public static void Apply(World world, GameManagerBehavior? gameManager, SceneObject target)
    {
        if (gameManager is { gameOver: true } || world.Input.TouchCount < 1) return;
        var p = world.Camera.ScreenToWorld(world.Input.GetTouch(0).Position);
        target.Position = new Vector3(p.X, p.Y, Player.ShipZ);
    }
}

/// <summary>
/// The desktop's keyboard steering: arrow keys or WASD move the ship's root at a steady speed
/// (a pad's stick at the speed it is pushed to),
/// kept inside the play field. It only adds to the drag and stops with the level.
/// </summary>
public sealed class ShipKeyboard : GameBehaviour
{
    /// <summary>World units per second.</summary>
    public float Speed = 6f;

    /// <summary>Half the ship's size kept inside the field's edges.</summary>
    public Vector2 Margin = new(0.35f, 0.45f);

    public GameManagerBehavior? gameManager;

    protected override void OnFirstFrame() =>
        gameManager ??= FindGameManager();

    protected override void OnFrame()
    {
        if (gameManager is { gameOver: true }) return;
        var input = World.Input;
        var dx = (input.IsKeyDown(Engine.Input.Key.Right) || input.IsKeyDown(Engine.Input.Key.D) ? 1 : 0)
               - (input.IsKeyDown(Engine.Input.Key.Left) || input.IsKeyDown(Engine.Input.Key.A) ? 1 : 0);
        var dy = (input.IsKeyDown(Engine.Input.Key.Up) || input.IsKeyDown(Engine.Input.Key.W) ? 1 : 0)
               - (input.IsKeyDown(Engine.Input.Key.Down) || input.IsKeyDown(Engine.Input.Key.S) ? 1 : 0);
        // A pad's stick steers at the speed it is pushed to; it also holds the arrows once far
        // enough, so it goes first.
        var direction = input.Stick;
        if (direction == Vector2.Zero)
        {
            if (dx == 0 && dy == 0) return;
            direction = new Vector2(dx, dy);
            if (dx != 0 && dy != 0) direction = Vector2.Normalize(direction);
        }
        var step = direction * (Speed * Clock.FrameTime);
        var root = Owner.Parent ?? Owner;
        var p = root.Position;
        var camera = World.Camera;
        var x = Math.Clamp(p.X + step.X, camera.Centre.X - camera.HalfWidth + Margin.X, camera.Centre.X + camera.HalfWidth - Margin.X);
        var y = Math.Clamp(p.Y + step.Y, camera.Centre.Y - camera.HalfHeight + Margin.Y, camera.Centre.Y + camera.HalfHeight - Margin.Y);
        root.Position = new Vector3(x, y, Play.Player.ShipZ);
    }
}
