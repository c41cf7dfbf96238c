/*
 * Checks the player's ship in a campaign level: its gun style and level, the timed power-up, the
 * bought shield, and movement by pointer, keys and stick. Start builds the level and runs one
 * frame, and the tests then set fields on the ship or feed input and step on. The gun level lives
 * in two places, valuegun on the ship and Power on the game manager, and during a power-up the two
 * part: the ship sits at 12 while the manager keeps the level to return to. Movement is read from
 * the ship's parent object, since that is what input moves.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Core;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Tests.Play;

public sealed class PlayerTests
{
    /// <summary>
    /// The callback changes the saved state ahead of the first frame, which matters for purchases
    /// the ship uses up as it starts. The single step lets that first frame run, so tests get a
    /// ship that is already set up.
    /// </summary>
    private static (LevelFixture Level, Player Ship, GameManagerBehavior Gm) Start(Action<SavedState>? before = null)
    {
        var level = LevelFixture.Campaign(1, before);
        level.Step();
        return (level, level.Ship, level.Manager);
    }

    [Fact]
    public void The_ship_is_the_instance_from_its_first_frame()
    {
        var (_, ship, gm) = Start();
        Assert.Same(ship, Player.Of(ship.World));
        Assert.Same(gm, ship.gameManager);
        Assert.Equal(ObjectNames.PlayerRoot, ship.Owner.Parent!.Name);
    }

    [Fact]
    public void Switching_style_shows_only_the_new_pod_and_keeps_the_level()
    {
        var (_, ship, _) = Start();
        ship.valuegun = 4;
        ship.ChangeStypeGun(2);
        Assert.Equal(2, ship.numberStypeLast);
        Assert.Equal(4, ship.valuegun);
        // The pods are indexed by style, so style 2 lights only the third of four. Style 7 has no
        // pod and the call leaves style 2 held.
        Assert.Equal([false, false, true, false], ship.StypeGun.Select(o => o!.ActiveSelf));
        ship.ChangeStypeGun(7);
        Assert.Equal(2, ship.numberStypeLast);
    }

    /// <summary>
    /// Without a power-up, level 3 becomes 4 on both sides and 12 is the ceiling. With one running,
    /// the ship is already at 12, so the gain goes to the manager alone, 5 to 6, and is there when
    /// the power-up ends.
    /// </summary>
    [Theory]
    // level, power-up running, game manager power, level after, game manager power after
    [InlineData(3, false, 3, 4, 4)]
    [InlineData(12, false, 12, 12, 12)]
    [InlineData(12, true, 5, 12, 6)]
    [InlineData(12, true, 12, 12, 12)]
    public void Picking_the_held_style_levels_up(int level, bool powered, int gmPower, int levelAfter, int gmPowerAfter)
    {
        var (_, ship, gm) = Start();
        ship.valuegun = level;
        ship.Power = powered;
        gm.Power = gmPower;
        ship.ChangeStypeGun(ship.numberStypeLast);
        Assert.Equal((levelAfter, gmPowerAfter), (ship.valuegun, gm.Power));
    }

    [Fact]
    public void A_power_up_lasts_six_seconds_warns_in_its_last_one_and_a_half_and_returns_to_the_raised_level()
    {
        var (level, ship, gm) = Start();
        ship.valuegun = 5;
        gm.Power = 5;
        ship.TakePowerBullet();
        Assert.Equal(12, ship.valuegun);
        Assert.True(ship.FlyPower!.ActiveSelf);
        // Both upgrades come while the gun is at 12, so they show only in the manager's number, 5
        // to 7. That is the level the gun has at the end of the test.
        ship.UplevelGun();
        ship.UplevelGun();
        Assert.Equal(7, gm.Power);
        var animator = ship.FlyPower.GetComponent<Animator>()!;

        // The warning is due 4.5 seconds in, six less one and a half. 4.4 seconds stops just
        // before it and the next 0.2 goes just past it. Had the second pickup restarted the time,
        // no warning would come in that span.
        level.Advance(4.4f);
        Assert.Equal(0, animator.TriggerCount(AnimationParameters.Play));
        ship.TakePowerBullet(); // a second pickup does not extend it
        level.Advance(0.2f);
        var warned = animator.TriggerCount(AnimationParameters.Play);
        Assert.InRange(warned, 5, 12); // set on every frame of the warning

        // A pause freezes the countdown (the warning trigger is still set every frame).
        var left = ship.timePower;
        level.World.TimeScale = 0f;
        level.Advance(3f);
        Assert.True(ship.Power);
        Assert.Equal(left, ship.timePower);
        Assert.True(animator.TriggerCount(AnimationParameters.Play) > warned);
        level.World.TimeScale = 1f;

        // 4.6 seconds had run before the pause, so 1.5 more makes 6.1 and the power-up is over.
        // timePower is back at its full length by then, ready for the next pickup.
        level.Advance(1.5f);
        Assert.False(ship.Power);
        Assert.Equal(7, ship.valuegun);
        Assert.Equal(Player.PowerUpSeconds, ship.timePower);
        Assert.False(ship.FlyPower.ActiveSelf);
        // ActiveSelf is asked here because the parent is hidden, which would make both flames
        // inactive in the hierarchy whatever their own state.
        Assert.True(ship.FlyPower.GetChild(0).ActiveSelf && ship.FlyPower.GetChild(1).ActiveSelf);
    }

    /// <summary>
    /// The power-up is ended once by a hit and once by running out. Only the second goes through
    /// the whole warning, so it shows whether anything of the warning is carried into the next
    /// power-up.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_warning_ends_with_the_power_up_and_the_next_one_starts_with_both_flames(bool endedByHit)
    {
        var (level, ship, _) = Start();
        var fly = ship.FlyPower!;
        var animator = fly.GetComponent<Animator>()!;
        ship.TakePowerBullet();
        if (endedByHit)
        {
            level.Advance(1f);
            ship.timePower = 0f; // what an unshielded hit does
            level.Step();
        }
        else
        {
            level.Advance(Player.PowerUpSeconds + 0.1f);
        }
        Assert.False(ship.Power);
        Assert.False(fly.ActiveSelf);
        Assert.False(animator.IsPlaying(AnimationParameters.Play));

        ship.TakePowerBullet();
        // The count so far is kept because triggers from the first power-up stay in it; only an
        // increase would mean a new warning.
        var warnings = animator.TriggerCount(AnimationParameters.Play);
        // Every frame up to the last second and a half: no warning, both flames on screen.
        var frames = (int)((Player.PowerUpSeconds - Player.PowerUpWarningSeconds) / Clock.StepSeconds) - 1;
        // The frame count is the 4.5 seconds before the warning in whole steps, less one, so that
        // rounding cannot carry the loop into the warning.
        for (var i = 0; i < frames; i++)
        {
            level.Step();
            for (var c = 0; c < 2; c++)
            {
                var flame = fly.GetChild(c);
                Assert.True(flame.ActiveInHierarchy, $"flame {c} hidden on frame {i}");
                Assert.True(flame.GetComponent<SpriteRenderer>()!.Visible);
            }
            Assert.False(animator.IsPlaying(AnimationParameters.Play));
        }
        Assert.Equal(warnings, animator.TriggerCount(AnimationParameters.Play));
    }

    [Fact]
    public void A_hit_forces_the_power_up_to_end_on_the_next_frame()
    {
        var (level, ship, gm) = Start();
        // The two levels differ on purpose: ending at 3 and not 9 shows that the level comes back
        // from the manager.
        ship.valuegun = 9;
        gm.Power = 3;
        // What an enemy contact does to an unshielded ship before it calls Defeat.
        ship.Power = true;
        ship.timePower = 0f;
        level.Step();
        Assert.Equal(3, ship.valuegun);
        Assert.False(ship.Power);
        Assert.False(ship.FlyPower!.ActiveSelf);
    }

    [Fact]
    public void A_bought_shield_goes_up_once_and_uses_up_the_purchase()
    {
        // The saved 1 is the purchase. The first frame turns it into a raised shield and writes 0,
        // so the same purchase cannot raise another one later.
        var (level, ship, _) = Start(s => s.SetInt(SavedState.BoughtItem3, 1));
        Assert.True(ship.saveZone);
        Assert.True(ship.SaveZone!.ActiveSelf);
        Assert.Equal(0, level.Saved.GetInt(SavedState.BoughtItem3));

        var (_, plain, _) = Start();
        Assert.False(plain.saveZone);
        Assert.False(plain.SaveZone!.ActiveSelf);
    }

    /// <summary>
    /// Turns a world position into the screen coordinates the pointer uses, so a test can press
    /// exactly on the ship.
    /// </summary>
    private static Vector2 CanvasOf(World world, Vector3 p) => world.Camera.WorldToScreen(p);

    [Fact]
    public void Dragging_puts_the_ship_centre_under_the_pointer_until_the_level_ends()
    {
        var (level, ship, gm) = Start();
        var world = level.World;
        var root = ship.Owner.Parent!;
        // The press has to land on the ship and be stepped once before the pointer moves, since a
        // drag starts only from a press on the ship. After that the ship's centre follows the
        // pointer in x and y while z stays at -2.
        world.Input.SetPointer(true, CanvasOf(world, root.Position));
        level.Step();
        world.Input.SetPointer(true, new Vector2(100, 700));
        level.Step();
        var expected = world.Camera.ScreenToWorld(new Vector2(100, 700));
        Assert.Equal(new Vector3(expected.X, expected.Y, -2f), root.Position);

        gm.Defeat();
        // The pointer is still held down and moves on, so only the defeat can be what keeps the
        // ship in place.
        world.Input.SetPointer(true, new Vector2(400, 500));
        level.Step();
        Assert.Equal(new Vector3(expected.X, expected.Y, -2f), root.Position);
    }

    [Fact]
    public void A_press_off_the_ship_does_not_move_it()
    {
        var (level, ship, _) = Start();
        var root = ship.Owner.Parent!;
        var before = root.Position;
        // The pointer goes down away from the ship and then moves while held. Where the press
        // began decides, so the later movement drags nothing.
        level.World.Input.SetPointer(true, new Vector2(500, 300));
        level.Step();
        level.World.Input.SetPointer(true, new Vector2(480, 320));
        level.Step();
        Assert.Equal(before, root.Position);
    }

    [Fact]
    public void Keys_move_the_ship_at_a_steady_speed_and_keep_it_in_the_field()
    {
        var (level, ship, _) = Start();
        var root = ship.Owner.Parent!;
        var keyboard = ship.Owner.GetComponent<ShipKeyboard>()!;
        var x0 = root.Position.X;
        level.World.Input.SetKey(Key.Right, true);
        level.Advance(0.2f);
        Assert.Equal(x0 + keyboard.Speed * 0.2f, root.Position.X, 2);
        // Five seconds is far longer than the way to the edge, so the ship ends at the limit: half
        // the camera's width less the margin. The downward run below checks the lower limit in the
        // same way.
        level.Advance(5f);
        Assert.Equal(level.World.Camera.HalfWidth - keyboard.Margin.X, root.Position.X, 4);
        level.World.Input.SetKey(Key.Right, false);
        level.World.Input.SetKey(Key.S, true);
        level.Advance(5f);
        Assert.Equal(-level.World.Camera.HalfHeight + keyboard.Margin.Y, root.Position.Y, 4);
        Assert.Equal(-2f, root.Position.Z);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.6f, 0.8f)]
    public void A_stick_moves_the_ship_at_the_speed_it_is_pushed_to_and_goes_before_the_keys(float x, float y)
    {
        var (level, ship, _) = Start();
        var root = ship.Owner.Parent!;
        var keyboard = ship.Owner.GetComponent<ShipKeyboard>()!;
        var p0 = root.Position;
        level.World.Input.SetStick(new Vector2(x, y));
        // A stick pushed far holds the arrows too; it must not add their full speed.
        level.World.Input.SetKey(x > 0 ? Key.Right : Key.Left, true);
        level.Advance(0.1f);
        // A half push moves the ship 0.05 of Speed in a tenth of a second. If the held arrow were
        // added, it would be 0.15. The row (-0.6, 0.8) checks both axes and a negative direction
        // together.
        Assert.Equal(p0.X + x * keyboard.Speed * 0.1f, root.Position.X, 2);
        Assert.Equal(p0.Y + y * keyboard.Speed * 0.1f, root.Position.Y, 2);
    }
}
