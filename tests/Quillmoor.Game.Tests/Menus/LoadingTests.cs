using System.Text;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>The loading scene: the hand-off read back, the background load, the bar, and names that lead nowhere.</summary>
public sealed class LoadingTests
{
    private const string Slow = "Slow";
    private const string Fast = "Fast";
    private const int SlowSteps = 6;

    /// <summary>The loading scene opened with <paramref name="target"/> handed over, beside a scene of six build steps and a plain one.</summary>
    private static LevelFixture Open(string target)
    {
        var f = new LevelFixture(SceneNames.Main);
        f.World.Scenes.RegisterStaged(Slow, w =>
        [
            .. Enumerable.Range(0, SlowSteps).Select(i => (Action)(() => w.CreateObject("Part" + i))),
        ]);
        f.World.Scenes.Register(Fast, w => w.CreateObject("Quick"));
        SceneHandOff.Go(f.World, target);
        f.Step();
        Assert.Equal(SceneNames.Loading, f.World.CurrentScene.Name);
        return f;
    }

    private static Loading LoadingOf(LevelFixture f) => f.World.FindObjectOf<Loading>()!;

    [Fact]
    public void A_load_of_several_steps_climbs_holds_at_0_9_then_switches_with_the_bar_just_ahead_and_never_beyond_full()
    {
        var f = Open(Slow);
        var loading = LoadingOf(f);
        var bar = loading.LoadScale!;
        var dt = f.World.Clock.FrameTime;

        // The routine waits a frame before it reads the name: nothing is loading yet.
        f.Step();
        Assert.Null(loading.async);
        Assert.Equal(dt / 3f, bar.LocalScale.X);

        var progress = new List<float>();
        var written = loading.scaleX;
        while (f.World.CurrentScene.Name == SceneNames.Loading)
        {
            Assert.True(progress.Count < 30, "the load never finished");
            // What the routine reads in the coming step (the load advances after it, at the step's end).
            var seen = loading.async?.Progress ?? 0f;
            f.Step();
            if (f.World.CurrentScene.Name != SceneNames.Loading) break;
            // The bar step runs before the routine: the fill drawn is what the routine last wrote
            // plus a third of the frame time, clamped to 1.
            Assert.Equal(MathF.Min(1f, written + dt / 3f), bar.LocalScale.X);
            Assert.True(bar.LocalScale.X <= 1f);
            progress.Add(loading.async!.Progress);
            // Built ahead, not seen: the parts are found only once the scene is switched in.
            Assert.Null(f.World.Find("Part0"));
            written = loading.scaleX;
            Assert.Equal(seen == 0.9f ? 1f : seen / 1.2f, written);
        }

        Assert.Equal(progress.Order(), progress);
        Assert.True(progress.Count(p => p > 0f && p < 0.9f) >= SlowSteps - 2, "progress should climb in steps: " + string.Join(' ', progress));
        Assert.Equal(0.9f, progress[^1]);
        Assert.Equal(Slow, f.World.CurrentScene.Name);
        Assert.True(loading.async!.IsDone);
        Assert.NotNull(f.World.Find("Part5"));
    }

    [Fact]
    public void A_fast_load_is_at_0_9_on_the_first_check_the_bar_jumps_to_full_and_the_scene_switches()
    {
        var f = Open(Fast);
        var loading = LoadingOf(f);
        f.Step(2);
        // Second step: the load started and its one build step ran behind the screen.
        Assert.Equal(0.9f, loading.async!.Progress);
        Assert.Equal(SceneNames.Loading, f.World.CurrentScene.Name);

        f.Step();
        Assert.Equal(1f, loading.scaleX);
        Assert.Equal(Fast, f.World.CurrentScene.Name);
        Assert.NotNull(f.World.Find("Quick"));
    }

    [Fact]
    public void A_four_second_frame_clamps_the_bar_to_exactly_full()
    {
        var f = Open(Slow);
        var loading = LoadingOf(f);
        f.Step(2);
        // 4 s of game time in one step.
        f.World.TimeScale = 4f / Clock.StepSeconds;
        f.Step();
        Assert.Equal(4f, f.World.Clock.FrameTime, 3);
        Assert.Equal(1f, loading.LoadScale!.LocalScale.X);
        Assert.True(loading.scaleX <= 1f);
    }

    [Theory]
    [InlineData("Map_Level")]
    [InlineData("Map_level")]
    [InlineData("MAP_LEVEL")]
    public void Either_spelling_of_the_level_map_ends_on_the_map(string handedOver)
    {
        var f = Open(handedOver);
        f.Step(6);
        Assert.Equal(SceneNames.MapLevel, f.World.CurrentScene.Name);
        Assert.NotNull(f.World.FindObjectOf<SelectLevel>());
    }

    [Theory]
    [InlineData("")]
    [InlineData("Nowhere")]
    [InlineData("Level99")]
    [InlineData("loading")]
    [InlineData("bad\nname")]
    public void A_handed_over_name_that_leads_nowhere_goes_to_the_main_menu_with_one_log_line(string handedOver)
    {
        var f = Open(handedOver);
        f.Step(5);
        Assert.Equal(SceneNames.Main, f.World.CurrentScene.Name);
        var lines = f.Log.Lines.Where(l => l.Message.Contains("loading", StringComparison.OrdinalIgnoreCase) || l.Message.Contains("does not exist")).ToList();
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.DoesNotContain('\n', line.Message);
        // The menu stays; nothing loops back to the loading screen.
        f.Step(30);
        Assert.Equal(SceneNames.Main, f.World.CurrentScene.Name);
    }

    [Fact]
    public void A_level_reached_through_the_loading_scene_is_built_exactly_as_one_loaded_at_once()
    {
        var direct = new LevelFixture(SceneNames.Level(1));
        var loaded = Open(SceneNames.Level(1));
        var loading = LoadingOf(loaded);
        var progress = new List<float>();
        while (loaded.World.CurrentScene.Name == SceneNames.Loading && progress.Count < 60)
        {
            loaded.Step();
            if (loading.async != null) progress.Add(loading.async.Progress);
        }
        Assert.Equal(SceneNames.Level(1), loaded.World.CurrentScene.Name);
        // The level's steps show as progress: more than a start and an end.
        Assert.True(progress.Distinct().Count(p => p < 0.9f) >= 4, string.Join(' ', progress));

        Assert.Equal(Dump(direct.World), Dump(loaded.World));
        // And it wakes as one: every behaviour has had its first frame after one step.
        loaded.Step();
        direct.Step();
        Assert.Equal(Stripped(Dump(direct.World)), Stripped(Dump(loaded.World)));
    }

    /// <summary>A dump without the objects a gun fires in its first frames, which depend on the clock.</summary>
    private static string Stripped(string dump) =>
        string.Join('\n', dump.Split('\n').Where(l => !l.TrimStart().StartsWith("bullet_", StringComparison.Ordinal)));

    /// <summary>
    /// Every object of the scene: name, activity, position, components, children, in order (the
    /// children of a store that keeps no order, the pool's idle copies, sorted).
    /// </summary>
    private static string Dump(World world)
    {
        var b = new StringBuilder();
        foreach (var root in world.SceneRoots) b.Append(Write(root, 0));
        return b.ToString();

        static string Write(SceneObject o, int depth)
        {
            var line = new string(' ', depth * 2) + o.Name + (o.ActiveSelf ? " on " : " off ") + o.LocalPosition
                + " [" + string.Join(',', o.Components.Select(c => c.GetType().Name + (c.HasStarted ? "*" : ""))) + "]\n";
            var children = Enumerable.Range(0, o.ChildCount).Select(i => Write(o.GetChild(i), depth + 1));
            return line + string.Concat(o.KeepsChildOrder ? children : children.Order(StringComparer.Ordinal));
        }
    }
}
