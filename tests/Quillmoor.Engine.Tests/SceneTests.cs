/*
 * Checks how a world changes scenes, at once, at the end of a step or built ahead in the
 * background, and that lookups leave out destroyed objects. Helpers register small scenes whose
 * objects write their lifecycle hooks into a shared log as Name.Hook, and tests compare that log
 * to pin down the order of teardown and waking. A change asked for inside a step waits for the end
 * of that step. A background load runs one build stage per step, holds at 0.9 until it is allowed
 * to activate, then switches at the end of a step. Logs are often cleared just before the action
 * under test, so they hold only what it caused.
 */
using System.Collections;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Registers Main, made by one plain builder, and Level1, made in three stages, but loads
    /// neither. Log entries appear only for the hooks named to a Recorder, so Button, for one,
    /// reports nothing but its destruction.
    /// </summary>
    private static World WithScenes(List<string> log, out MemoryLog errors)
    {
        var world = Kit.NewWorld(out errors);
        world.Scenes.Register("Main", w =>
        {
            var menu = w.CreateObject("Menu");
            menu.Add(new Recorder(log, "Created", "FirstFrame", "Deactivated", "Destroyed"));
            w.CreateObject("Button", menu).Add(new Recorder(log, "Destroyed"));
        });
        // Three steps, so that a background load of it climbs 0.3, 0.6, 0.9.
        world.Scenes.RegisterStaged("Level1", w =>
        [
            () => w.CreateObject("Field").Add(new Recorder(log, "Created", "FirstFrame", "Destroyed")),
            () => w.CreateObject("Rows", w.Find("Field")),
            () => w.CreateObject("Stones", w.Find("Rows")),
        ]);
        return world;
    }

    /// <summary>
    /// Teardown comes first and waking after: the old roots are hidden, children are destroyed
    /// before their parents, then the new scene's objects are created. Keeping a root keeps its
    /// children too, so Pool survives with Manager, though only Manager is listed as a persistent
    /// root.
    /// </summary>
    [Fact]
    public void A_scene_change_asked_in_a_step_happens_at_its_end_and_keeps_the_kept_objects()
    {
        var log = new List<string>();
        var world = WithScenes(log, out _);
        Assert.True(world.Scenes.LoadNow("Main"));
        var manager = world.CreateObject("Manager");
        manager.Add(new Recorder(log, "Destroyed"));
        world.KeepAcrossScenes(manager);
        var managerChild = world.CreateObject("Pool", manager);
        world.Step();

        // This second Menu carries no Recorder, so it adds nothing to the log. It asks for the
        // change in frame 2, during the next step, and Find returning null afterwards shows that
        // both Menus are gone.
        world.CreateObject("Menu").Add(new Hooks { Frame = h => { if (h.World.Clock.Frame == 2) h.World.Scenes.Load("level1"); } });
        log.Clear();
        world.Step();

        Assert.Equal("Level1", world.CurrentScene.Name);
        Assert.Equal(["Menu.Deactivated", "Button.Destroyed", "Menu.Destroyed", "Field.Created"], log);
        Assert.Null(world.Find("Menu"));
        Assert.Same(manager, world.Find("Manager"));
        Assert.Same(managerChild, world.Find("Pool"));
        Assert.Equal([manager], world.PersistentRoots);
        Assert.Equal(["Field"], world.SceneRoots.Select(o => o.Name));

        // Created ran during the switch, but FirstFrame waits for the next step of the new scene.
        world.Step();
        Assert.Equal("Field.FirstFrame", log[^1]);
    }

    /// <summary>
    /// Outside a step LoadNow switches before it returns. Inside one it still returns true but
    /// leaves the current scene in place until the step ends, so objects and routines later in that
    /// step do not lose their scene midway.
    /// </summary>
    [Theory]
    [InlineData("frame")]
    [InlineData("routine")]
    public void LoadNow_asked_inside_a_step_waits_for_the_end_of_the_step(string from)
    {
        var log = new List<string>();
        var world = WithScenes(log, out _);
        // The keeper is marked as kept before Main loads, otherwise that load would remove it
        // along with whatever asks for the switch.
        var (keeper, host) = world.NewHost("Keeper");
        world.KeepAcrossScenes(keeper);     // first in the frame order, ahead of the scene's objects
        var sceneAtCall = "";
        void Switch()
        {
            Assert.True(world.Scenes.LoadNow("Level1"));
            sceneAtCall = world.CurrentScene.Name;
        }
        if (from == "frame") keeper.Add(new Hooks { Frame = _ => { if (world.Clock.Frame == 2) Switch(); } });
        else host.StartRoutine(SwitchLater());
        world.Scenes.LoadNow("Main");
        var (_, busy) = world.NewHost("Busy");   // a scene object with routines and frames of its own
        busy.StartRoutine(Forever());
        busy.Owner.Add(new Hooks { Frame = _ => { } });
        world.Step();
        log.Clear();
        world.Step();

        // The name is read right after the call returned, still inside the step, so it must be the
        // old scene.
        Assert.Equal("Main", sceneAtCall);
        Assert.Equal("Level1", world.CurrentScene.Name);
        Assert.Equal(["Menu.Deactivated", "Button.Destroyed", "Menu.Destroyed", "Field.Created"], log);

        static IEnumerator Forever()
        {
            while (true) yield return null;
        }

        // The first yield is reached at frame 0, when the routine starts, and the second in step
        // 1, so Switch runs in step 2 just as in the frame case.
        IEnumerator SwitchLater()
        {
            yield return null;
            yield return null;
            Switch();
        }
    }

    /// <summary>
    /// Lookups ignore case but give back the name as registered. A refused load returns false, logs
    /// an error and leaves the current scene as it was.
    /// </summary>
    [Fact]
    public void Scene_names_match_without_regard_to_case_and_unknown_names_are_refused()
    {
        var log = new List<string>();
        var world = WithScenes(log, out var errors);
        Assert.True(world.Scenes.LoadNow("MAIN"));
        Assert.Equal("Main", world.CurrentScene.Name);
        Assert.Equal("Level1", world.Scenes.Resolve("level1"));
        Assert.True(world.Scenes.Exists("lEvEl1"));

        log.Clear();
        Assert.False(world.Scenes.Load("Level9"));
        Assert.False(world.Scenes.LoadNow(""));
        world.Steps(2);
        Assert.Equal("Main", world.CurrentScene.Name);
        Assert.NotNull(world.Find("Menu"));
        Assert.DoesNotContain(log, l => l.EndsWith(".Destroyed"));
        Assert.Equal(2, errors.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("does not exist")));

        // An unknown name still gives a load object and not null, but one that never finishes, so
        // code waiting for it would wait for good.
        var never = world.Scenes.LoadInBackground("Nowhere");
        world.Steps(10);
        Assert.False(never.IsDone);
        Assert.Equal("Main", world.CurrentScene.Name);
    }

    /// <summary>
    /// Three ways of changing scene must give the same order of events. At the moment of Entering
    /// the old objects are destroyed, yet CurrentScene still names Main, so a listener can tell
    /// where the change came from.
    /// </summary>
    [Theory]
    [InlineData("now")]
    [InlineData("in a step")]
    [InlineData("background")]
    public void Entering_is_told_once_the_old_scene_is_gone_and_before_the_new_one_wakes(string how)
    {
        var log = new List<string>();
        var world = WithScenes(log, out _);
        world.Scenes.LoadNow("Main");
        world.Step();
        world.Scenes.Entering = name => log.Add("Entering " + name + " from '" + world.CurrentScene.Name + "'");
        log.Clear();
        switch (how)
        {
            case "now":
                world.Scenes.LoadNow("Level1");
                break;
            case "in a step":
                world.Scenes.Load("Level1");
                world.Step();
                break;
            default:
                // Activation is allowed from the outset, so the load does not hold at 0.9, and
                // four steps are enough for three stages and the switch.
                world.Scenes.LoadInBackground("Level1").AllowActivation = true;
                world.Steps(4);
                break;
        }
        Assert.Equal("Level1", world.CurrentScene.Name);
        // Told with the old scene unloaded (its hooks done) and the new one not yet awake.
        Assert.Equal(["Menu.Deactivated", "Button.Destroyed", "Menu.Destroyed", "Entering Level1 from 'Main'", "Field.Created"], log);
    }

    /// <summary>
    /// Three stages give 0.3, 0.6 and 0.9, and further steps leave it there. The value must equal
    /// 0.9f exactly, since waiting code may compare it with ==, as the polling routine in the next
    /// test does.
    /// </summary>
    [Fact]
    public void A_background_load_holds_at_exactly_0_9_until_allowed_then_switches_at_the_end_of_a_step()
    {
        var log = new List<string>();
        var world = WithScenes(log, out _);
        world.Scenes.LoadNow("Main");
        var load = world.Scenes.LoadInBackground("Level1");
        Assert.Equal(0f, load.Progress);
        Assert.False(load.IsDone);

        var progress = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            world.Step();
            progress.Add(load.Progress);
        }
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f], progress);
        Assert.True(load.Progress == 0.9f);
        Assert.False(load.IsDone);
        Assert.Equal("Main", world.CurrentScene.Name);

        log.Clear();
        load.AllowActivation = true;
        // Setting the flag changes nothing by itself; the switch is made by the step that follows.
        Assert.False(load.IsDone);
        world.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Level1", world.CurrentScene.Name);
        Assert.Equal(["Menu.Deactivated", "Button.Destroyed", "Menu.Destroyed", "Field.Created"], log);
        // More steps after the switch must not load or switch anything again.
        world.Steps(3);
        Assert.Equal("Level1", world.CurrentScene.Name);
    }

    /// <summary>
    /// The routine reads 0.0 in step 1, then 0.3, 0.6 and, in step 4, 0.9, where it allows
    /// activation. The switch comes at the end of step 4, so the yielded load lets it go on in step
    /// 5.
    /// </summary>
    [Fact]
    public void A_kept_routine_waiting_on_a_background_load_resumes_once_it_is_done()
    {
        var log = new List<string>();
        var world = WithScenes(log, out _);
        world.Scenes.LoadNow("Main");
        var notes = new List<string>();
        var (keeper, host) = world.NewHost("Loader");
        // Without this the switch would destroy the Loader and end its routine before it could
        // note the result.
        world.KeepAcrossScenes(keeper);
        host.StartRoutine(Load());
        world.Steps(10);

        // The routine runs before the load advances in each step, so it sees last step's value.
        Assert.Equal(["seen 0.0 0.3 0.6 0.9", "done in Level1 at step 5"], notes);

        IEnumerator Load()
        {
            var op = world.Scenes.LoadInBackground("Level1");
            var seen = new List<string>();
            while (true)
            {
                yield return null;
                seen.Add(op.Progress.ToString("0.0"));
                // Progress holds here until activation is allowed, so waiting for IsDone instead
                // would never end.
                if (op.Progress == 0.9f) break;
            }
            notes.Add("seen " + string.Join(' ', seen));
            op.AllowActivation = true;
            yield return op;
            notes.Add($"done in {world.CurrentScene.Name} at step {world.Clock.Frame}");
        }
    }

    /// <summary>A scene of three steps whose objects say when they wake and what they could find while built.</summary>
    private static World WithStagedLevel(List<string> log, out MemoryLog errors, bool failSecond = false)
    {
        var world = WithScenes(log, out errors);
        world.Scenes.RegisterStaged("Arena", w =>
        [
            () =>
            {
                var ground = w.CreateObject("Ground");
                ground.Tag = "floor";
                ground.Add(new Recorder(log, "Created", "FirstFrame", "Frame"));
            },
            () =>
            {
                // A later step finds what an earlier one made.
                log.Add("built ahead: " + (w.Find("Ground") != null) + " in " + w.CurrentScene.Name);
                if (failSecond) throw new InvalidOperationException("bad wave");
                w.CreateObject("Wave", w.Find("Ground")).Add(new Recorder(log, "Created"));
            },
            () => w.CreateObject("Ship").Add(new Recorder(log, "Created")),
        ]);
        return world;
    }

    /// <summary>
    /// While Arena is built ahead, lookups by name, tag or type, the tag count and the list of
    /// roots must answer as if it did not exist. Only its own build stages see its objects.
    /// </summary>
    [Fact]
    public void A_scene_built_ahead_stays_asleep_and_unseen_while_the_current_scene_plays_on()
    {
        var log = new List<string>();
        var world = WithStagedLevel(log, out _);
        world.Scenes.LoadNow("Main");
        var menuFrames = 0;
        world.Find("Menu")!.Add(new Hooks { Frame = _ => menuFrames++ });
        world.Step();
        log.Clear();

        var load = world.Scenes.LoadInBackground("Arena");
        var progress = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            world.Step();
            progress.Add(load.Progress);
            // Nothing of it is found, counted or woken from the playing scene.
            Assert.Null(world.Find("Ground"));
            Assert.Null(world.FindWithTag("floor"));
            Assert.Equal(0, world.CountWithTag("floor"));
            var recorders = new List<Recorder>();
            world.FindAllOf(recorders);
            Assert.Equal(["Menu", "Button"], recorders.Select(r => r.Owner.Name));
            Assert.Equal("Main", world.CurrentScene.Name);
            Assert.Equal(["Menu"], world.SceneRoots.Select(o => o.Name));
        }
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f], progress);
        // The one entry comes from the second stage, in which CurrentScene names Arena although
        // Main is playing. No Created hook has run yet.
        Assert.Equal(["built ahead: True in Arena"], log);
        // One step before the load and five during it, so the Menu has not missed a frame.
        Assert.Equal(6, menuFrames);

        load.AllowActivation = true;
        world.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Arena", world.CurrentScene.Name);
        // Woken together, in creation order, after the old scene is gone.
        Assert.Equal(["built ahead: True in Arena", "Menu.Deactivated", "Button.Destroyed", "Menu.Destroyed", "Ground.Created", "Wave.Created", "Ship.Created"], log);
        Assert.Equal(["Ground", "Ship"], world.SceneRoots.Select(o => o.Name));
        Assert.NotNull(world.FindWithTag("floor"));
        Assert.Equal("Wave", world.Find("Ground")!.GetChild(0).Name);

        world.Step();
        Assert.Equal(["Ground.FirstFrame", "Ground.Frame"], log.TakeLast(2));
    }

    /// <summary>
    /// A builder that is not split into stages counts as one, so progress goes straight to 0.9 in
    /// the first step instead of climbing.
    /// </summary>
    [Fact]
    public void A_plain_builder_loads_in_the_background_as_one_step_and_is_ready_on_the_first_report()
    {
        var log = new List<string>();
        var world = WithScenes(log, out _);
        world.Scenes.LoadNow("Level1");
        var load = world.Scenes.LoadInBackground("Main");
        world.Step();
        Assert.True(load.Progress == 0.9f);
        Assert.Null(world.Find("Menu"));
        load.AllowActivation = true;
        world.Step();
        Assert.True(load.IsDone);
        Assert.Equal("Main", world.CurrentScene.Name);
        Assert.NotNull(world.Find("Button"));
    }

    /// <summary>
    /// The abandoned load must leave nothing behind: no objects, no tags, no hooks run. Allowing it
    /// to activate later must not bring it back, so it never reports done.
    /// </summary>
    [Theory]
    [InlineData("load")]
    [InlineData("another background load")]
    public void A_change_asked_for_during_a_background_load_drops_what_was_built_ahead(string how)
    {
        var log = new List<string>();
        var world = WithStagedLevel(log, out _);
        // A step that keeps an object across scenes: dropped, it must not stay behind either.
        world.Scenes.RegisterStaged("Lobby", w =>
        [
            () => w.KeepAcrossScenes(w.CreateObject("Keeper")),
            () => w.CreateObject("Hall"),
            () => w.CreateObject("Door"),
        ]);
        world.Scenes.LoadNow("Main");
        var first = world.Scenes.LoadInBackground(how == "load" ? "Arena" : "Lobby");
        // Two of the three stages have run by now, so there are half-built objects to drop. For
        // Lobby they include one already marked as kept across scenes, which must vanish from the
        // persistent roots as well.
        world.Steps(2);
        log.Clear();

        if (how == "load") world.Scenes.Load("Level1");
        else
        {
            var second = world.Scenes.LoadInBackground("Level1");
            second.AllowActivation = true;
            world.Steps(4);
            Assert.True(second.IsDone);
        }
        first.AllowActivation = true;
        world.Steps(4);

        Assert.False(first.IsDone);
        Assert.Equal("Level1", world.CurrentScene.Name);
        Assert.Null(world.Find("Ground"));
        Assert.Null(world.FindWithTag("floor"));
        Assert.Null(world.Find("Keeper"));
        Assert.Empty(world.PersistentRoots);
        Assert.DoesNotContain(log, l => l.StartsWith("Ground.") || l.StartsWith("Ship.") || l.StartsWith("Wave."));
        Assert.Equal(["Field"], world.SceneRoots.Select(o => o.Name));
    }

    /// <summary>
    /// The throw in the second stage ends the build: progress goes to 0.9 after two steps, and the
    /// third stage does not run, so there is no Ship. What was built before it still becomes the
    /// current scene.
    /// </summary>
    [Fact]
    public void A_failing_step_is_logged_and_the_load_still_ends_on_the_scene_as_a_build_at_once_would()
    {
        var log = new List<string>();
        var world = WithStagedLevel(log, out var errors, failSecond: true);
        world.Scenes.LoadNow("Main");
        var load = world.Scenes.LoadInBackground("Arena");
        world.Steps(2);
        Assert.True(load.Progress == 0.9f);
        load.AllowActivation = true;
        world.Step();

        Assert.True(load.IsDone);
        Assert.Equal("Arena", world.CurrentScene.Name);
        Assert.Equal(["Ground"], world.SceneRoots.Select(o => o.Name));
        // Exactly one error is logged, and it names both the scene and the exception's message.
        Assert.Single(errors.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("building scene 'Arena' failed") && l.Message.Contains("bad wave"));
    }
}

public class IndexAfterDestroyTests
{
    private sealed class Marker : Behaviour { }

    /// <summary>
    /// Each round destroys 25 of the 100 objects, those whose index leaves 0, 1 or 2 when divided
    /// by 4, so 75, 50 and then 25 remain. Lookups by type, tag and name must agree with the plain
    /// list after each round.
    /// </summary>
    [Fact]
    public void Finds_never_return_destroyed_objects_and_keep_creation_order_through_the_sweeps()
    {
        var world = Kit.NewWorld(out _);
        var made = new List<SceneObject>();
        for (var i = 0; i < 100; i++)
        {
            var o = world.CreateObject(i % 2 == 0 ? "even" : "odd");
            o.Tag = "crowd";
            o.Add(new Marker());
            made.Add(o);
        }
        world.Step();

        // Destroyed in rounds, so some lists are swept and some only counted.
        for (var round = 0; round < 3; round++)
        {
            for (var i = round; i < 100; i += 4) world.Destroy(made[i]);
            world.Step();
            var alive = made.Where(o => !o.IsDestroyed).ToList();
            var markers = new List<Marker>();
            world.FindAllOf(markers);
            Assert.Equal(alive, markers.Select(m => m.Owner));
            // A lookup for one object must give the oldest survivor, here index 1, 2 and 3 in
            // turn.
            Assert.Same(alive[0], world.FindObjectOf<Marker>()!.Owner);
            Assert.Equal(alive.Count, world.CountWithTag("crowd"));
            // The first surviving odd one is index 1 after the first round and index 3 after the
            // other two.
            Assert.Same(alive.First(o => o.Name == "odd"), world.Find("odd"));
        }
        var included = new List<Marker>();
        // Including inactive objects does not bring back destroyed ones: only the 25 whose index
        // leaves 3 remain.
        world.FindAllOfIncludingInactive(included);
        Assert.Equal(25, included.Count);
    }
}
