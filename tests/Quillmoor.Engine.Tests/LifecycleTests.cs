/*
 * Pins down when the engine calls component hooks and in what order, over creation, activation,
 * frames, contacts, scene changes and removal. Each test makes a world, attaches Recorder
 * components that append lines such as "A.Frame" to a shared list, drives the world with Step or
 * Steps, and checks the list, mostly against an exact sequence. Hook names passed to a Recorder
 * limit what it writes. Hooks components let a test act from inside a callback, and small private
 * components take snapshots or throw. Since order is what is asserted, moving an Add or a
 * log.Clear changes the expected list.
 */
using System.Collections;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_come_in_the_documented_order_through_a_whole_life()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var o = world.CreateObject("A");
        o.Add(new Recorder(log));
        // Both hooks have run by the time Add returns, before any step, because the object is
        // already active.
        Assert.Equal(["A.Created", "A.Activated"], log);

        world.Steps(2);
        o.SetActive(false);
        o.SetActive(true);   // activated again, but no second first frame
        world.Step();
        world.Destroy(o);
        world.Step();        // removed at the end of this step, no frame in it
        world.Step();

        // The middle row has a Frame but no second FirstFrame. The last row has no Frame, and the
        // extra step after the removal adds nothing.
        Assert.Equal(
        [
            "A.Created", "A.Activated", "A.FirstFrame", "A.Frame", "A.Frame",
            "A.Deactivated", "A.Activated", "A.Frame",
            "A.Deactivated", "A.Destroyed",
        ], log);
    }

    [Fact]
    public void Hiding_and_removing_a_tree_reach_hooks_a_component_inherits_in_order_past_components_without_them()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var root = world.CreateObject("Root");
        root.Add(new Silent());
        // Two recorders sit on one object, so labels replace the object's name to tell their lines
        // apart.
        root.Add(new InheritedRecorder(log, "Deactivated", "Destroyed") { Label = "Root1" });
        root.Add(new Silent());
        root.Add(new Recorder(log, "Deactivated", "Destroyed") { Label = "Root2" });
        var child = world.CreateObject("Child", root);
        child.Add(new InheritedRecorder(log, "Deactivated", "Destroyed"));
        world.Step();

        root.SetActive(false);
        root.SetActive(true);
        world.Destroy(root);
        world.Step();

        // Deactivated goes from parent to child, Destroyed from child to parent, and within one
        // object both follow the order in which components were added. The second row of
        // Deactivated lines comes from Destroy, since the tree was active again by then; the
        // reactivation between them is not in the recorders' filter.
        Assert.Equal(
        [
            "Root1.Deactivated", "Root2.Deactivated", "Child.Deactivated",
            "Root1.Deactivated", "Root2.Deactivated", "Child.Deactivated",
            "Child.Destroyed", "Root1.Destroyed", "Root2.Destroyed",
        ], log);
    }

    // Overrides no hook itself: every one it gets comes from its base.
    private sealed class InheritedRecorder(List<string> log, params string[] hooks) : Recorder(log, hooks);

    private sealed class Silent : Component;

    [Fact]
    public void A_component_waits_for_its_object_to_be_active_in_the_hierarchy_before_it_is_created()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var inactive = world.CreateObject("Inactive", active: false);
        inactive.Add(new Recorder(log));
        var parent = world.CreateObject("Parent", active: false);
        // Active itself, but under an inactive parent, so it has to wait until the parent is
        // switched on.
        var child = world.CreateObject("Child", parent);
        child.Add(new Recorder(log));
        var never = world.CreateObject("Never", active: false);
        never.Add(new Recorder(log));

        world.Steps(3);
        world.Destroy(never);   // never active: no hook at all, not even destroyed
        world.Step();
        Assert.Empty(log);

        inactive.SetActive(true);
        parent.SetActive(true);
        world.Step();

        // Both objects are created and activated first; then every FirstFrame of the step comes
        // before any Frame.
        Assert.Equal(
        [
            "Inactive.Created", "Inactive.Activated", "Child.Created", "Child.Activated",
            "Inactive.FirstFrame", "Child.FirstFrame", "Inactive.Frame", "Child.Frame",
        ], log);
    }

    [Fact]
    public void An_object_deactivated_before_its_first_frame_gets_it_when_it_is_active_again()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var o = world.CreateObject("A");
        o.Add(new Recorder(log));
        o.SetActive(false);
        // These steps must not use up the pending first frame: it still has to arrive after the
        // object is activated again.
        world.Steps(2);
        o.SetActive(true);
        world.Step();

        Assert.Equal(["A.Created", "A.Activated", "A.Deactivated", "A.Activated", "A.FirstFrame", "A.Frame"], log);
    }

    [Fact]
    public void A_disabled_component_is_created_and_destroyed_but_gets_nothing_in_between()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var o = world.CreateObject("A");
        var r = o.Add(new Recorder(log) { Enabled = false });
        world.Steps(2);
        o.SetActive(false);
        o.SetActive(true);
        world.Step();
        // Two steps and an off-and-on of the object leave only Created, so switching the object
        // does not activate a component that is itself disabled.
        Assert.Equal(["A.Created"], log);

        r.Enabled = true;
        world.Step();
        r.Enabled = false;
        world.Step();
        world.Destroy(o);
        world.Step();

        // Enabling gives Activated at last, then the first frame that was held back. Disabling
        // already gave Deactivated, so destroying the object adds Destroyed alone and no second
        // Deactivated.
        Assert.Equal(["A.Created", "A.Activated", "A.FirstFrame", "A.Frame", "A.Deactivated", "A.Destroyed"], log);
    }

    [Fact]
    public void First_frames_run_before_the_contacts_and_frames_of_their_step_and_frames_follow_creation_order()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var x = world.Circle("X", 0, 0, 0.5f);
        var y = world.Circle("Y", 0.5f, 0, 0.5f);
        var z = world.CreateObject("Z");
        // Components are created Y, Z, X although the objects were made X, Y, Z.
        y.Add(new Recorder(log, "FirstFrame", "Frame", "Contact"));
        z.Add(new Recorder(log, "FirstFrame", "Frame", "Contact"));
        x.Add(new Recorder(log, "FirstFrame", "Frame", "Contact"));
        world.Steps(2);

        // The contact shows up in the first of the two steps only, between the first frames and
        // the frames. X and Y stay in touch during the second step, yet no further Contact line is
        // expected.
        Assert.Equal(
        [
            "Y.FirstFrame", "Z.FirstFrame", "X.FirstFrame",
            "X.Contact(Y)", "Y.Contact(X)",
            "Y.Frame", "Z.Frame", "X.Frame",
            "Y.Frame", "Z.Frame", "X.Frame",
        ], Normalise(log));
    }

    [Fact]
    public void Destroyed_objects_get_no_more_frames_and_the_others_keep_creation_order_across_many_removals()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var all = new List<SceneObject>();
        void Make(string name)
        {
            var o = world.CreateObject(name);
            o.Add(new Recorder(log, "Frame"));
            all.Add(o);
        }
        for (var i = 0; i < 60; i++) Make("A" + i);
        world.Steps(1);

        // Removals in small batches (some steps destroy only a few, well short of half the
        // receivers), newcomers between them: each step's frames are the survivors in creation order.
        var rng = new Random(7);
        // The batches are 1, 2, 3 and 4 removals, repeated three times, so 30 objects go and 4
        // newcomers arrive in rounds 0, 3, 6 and 9. Of the 60 at the start plus those 4, 34 are
        // left, so the pick below never runs out. The fixed seed repeats the same picks on each
        // run.
        for (var round = 0; round < 12; round++)
        {
            for (var k = 0; k < 1 + round % 4; k++)
            {
                // Rebuilt for each pick: IsDestroyed turns true as soon as Destroy is called, so
                // no object is chosen twice in one batch.
                var alive = all.Where(o => !o.IsDestroyed).ToList();
                world.Destroy(alive[rng.Next(alive.Count)]);
            }
            if (round % 3 == 0) Make("B" + round);
            log.Clear();
            world.Steps(1);
            // The list of all objects is in creation order, so filtering it gives the expected
            // order directly. A newcomer made this round is included, as it gets its first Frame
            // in this same step.
            Assert.Equal(all.Where(o => !o.IsDestroyed).Select(o => o.Name + ".Frame"), log);
        }
    }

    /// <summary>Both sides of one contact are reported together; which goes first is not a contract.</summary>
    private static List<string> Normalise(List<string> log)
    {
        var copy = new List<string>(log);
        // One pass swaps neighbouring contact lines into ordinal order, which settles a single
        // pair: "Y.Contact(X)", "X.Contact(Y)" becomes X before Y. Other lines keep their places,
        // so the position of the contact within the step is still checked.
        for (var i = 0; i + 1 < copy.Count; i++)
            if (copy[i].Contains(".Contact(") && copy[i + 1].Contains(".Contact(") && string.CompareOrdinal(copy[i], copy[i + 1]) > 0)
                (copy[i], copy[i + 1]) = (copy[i + 1], copy[i]);
        return copy;
    }

    [Fact]
    public void A_component_made_during_a_frame_starts_next_step_with_its_first_frame_before_any_frame()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var spawner = world.CreateObject("Spawner");
        spawner.Add(new Recorder(log));
        spawner.Add(new Hooks
        {
            FirstFrame = h => h.World.CreateObject("Spawned").Add(new Recorder(log)),
        });
        world.Steps(2);

        // An object made during a first frame still joins the current step: its own FirstFrame
        // runs before any Frame, and its Frame follows the spawner's.
        Assert.Equal(
        [
            "Spawner.Created", "Spawner.Activated",
            "Spawner.FirstFrame", "Spawned.Created", "Spawned.Activated", "Spawned.FirstFrame",
            "Spawner.Frame", "Spawned.Frame",
            "Spawner.Frame", "Spawned.Frame",
        ], log);

        log.Clear();
        // Two steps have passed, so Frame is 3 in the next one. This component is the newest, so
        // its callback runs after the frames of Spawner and Spawned.
        spawner.Add(new Hooks { Frame = h => { if (h.World.Clock.Frame == 3) h.World.CreateObject("Late").Add(new Recorder(log)); } });
        world.Steps(2);

        // Late is created in step 3 but gets no Frame there. In step 4 its FirstFrame comes ahead
        // of all frames, and its Frame comes last.
        Assert.Equal(
        [
            "Spawner.Frame", "Spawned.Frame", "Late.Created", "Late.Activated",
            "Late.FirstFrame", "Spawner.Frame", "Spawned.Frame", "Late.Frame",
        ], log);
    }

    [Fact]
    public void Destroy_takes_the_object_out_of_finds_at_once_and_removes_it_at_the_end_of_the_step()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var killer = world.CreateObject("Killer");
        var victim = world.CreateObject("Victim");
        victim.Tag = "enemy";
        killer.Add(new Hooks
        {
            Frame = h =>
            {
                // Killer's component is added before the victim's, so in step 2 this runs first
                // and the victim's own Frame for that step must not appear.
                if (h.World.Clock.Frame != 2) return;
                h.World.Destroy(victim);
                // Written right after Destroy, within the same callback, to show that lookups by
                // name, tag and component type already miss the victim. It has the only Recorder
                // in this world, so finding any would mean finding the victim.
                log.Add($"found={h.World.Find("Victim") != null},{h.World.FindWithTag("enemy") != null},{h.World.FindObjectOf<Recorder>() != null} destroyed={victim.IsDestroyed}");
            },
        });
        victim.Add(new Recorder(log, "Frame", "Deactivated", "Destroyed"));
        var (_, host) = world.NewHost();
        world.Step();
        // The routine waits at its first yield and resumes in step 2, which puts a marker between
        // the frames and the removal at the end of the step.
        host.StartRoutine(Resume());
        // Drops the victim's Frame from step 1, leaving only what step 2 writes.
        log.Clear();
        world.Step();

        // Deactivated comes from inside the Destroy call, ahead of the lookup line, while
        // Destroyed waits until routines have run.
        Assert.Equal(["Victim.Deactivated", "found=False,False,False destroyed=True", "routine", "Victim.Destroyed"], log);
        Assert.DoesNotContain(victim, world.SceneRoots);

        IEnumerator Resume()
        {
            yield return null;
            log.Add("routine");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_a_parent_destroys_its_children_each_hook_once(bool childDestroyedFirst)
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var parent = world.CreateObject("Parent");
        var child = world.CreateObject("Child", parent);
        var grandchild = world.CreateObject("Grandchild", child);
        foreach (var o in new[] { parent, child, grandchild }) o.Add(new Recorder(log, "Deactivated", "Destroyed"));
        world.Step();

        // In the true case the child's subtree is already marked when the parent's destruction
        // reaches it, and its hooks must not run again.
        if (childDestroyedFirst) world.Destroy(child);
        world.Destroy(parent);
        // Checked before any step: the whole subtree is out of reach at once, not only the object
        // passed to Destroy.
        Assert.Null(world.Find("Grandchild"));
        Assert.True(grandchild.IsDestroyed);
        world.Steps(2);

        foreach (var name in new[] { "Parent", "Child", "Grandchild" })
        {
            Assert.Equal(1, log.Count(l => l == name + ".Deactivated"));
            Assert.Equal(1, log.Count(l => l == name + ".Destroyed"));
            // Both counts are 1 by now, so neither index can be -1 and the comparison is
            // meaningful.
            Assert.True(log.IndexOf(name + ".Deactivated") < log.IndexOf(name + ".Destroyed"));
        }
        Assert.Empty(world.SceneRoots);
    }

    private sealed class Probe : Behaviour
    {
        public int Value;
        public string Seen = "";
        /// <summary>
        /// Records what the component can see at the moment it is created, so the test can tell
        /// afterwards whether values, position, children and siblings were in place by then.
        /// </summary>
        protected internal override void OnCreated() =>
            Seen = $"value={Value} pos={Owner.Position.X},{Owner.Position.Y} children={Owner.ChildCount} " +
                   $"sibling={GetComponent<Recorder>() != null} childProbe={Owner.GetComponentInChildren<Probe>(true) != null}";
    }

    [Fact]
    public void A_template_wakes_once_it_is_completely_built()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        // Outside a template, adding to an active object runs Created inside the Add call, which
        // would be too early for the value set on the following line. Here the hooks wait until
        // the builder has returned and the position is applied.
        var template = new Template("Turret", w =>
        {
            var root = w.CreateObject("Turret");
            var probe = root.AddComponent<Probe>();
            probe.Value = 7;               // set after adding, still seen in OnCreated
            root.Add(new Recorder(log, "Created"));
            var barrel = w.CreateObject("Barrel", root);
            barrel.AddComponent<Probe>().Value = 3;
            return root;
        });

        var made = world.Instantiate(template, new Vector3(2, -1, 0));
        var again = world.Instantiate(template, Vector3.Zero);

        Assert.Equal("value=7 pos=2,-1 children=1 sibling=True childProbe=True", made.GetComponent<Probe>()!.Seen);
        // The barrel has no local offset, so it reports the turret's position. It has no children
        // either, yet childProbe is True because GetComponentInChildren starts with the object
        // itself.
        Assert.Equal("value=3 pos=2,-1 children=0 sibling=False childProbe=True", made.GetChild(0).GetComponent<Probe>()!.Seen);
        Assert.NotSame(made, again);
        // One line for each Instantiate: the builder runs anew each time, so the two turrets share
        // no objects.
        Assert.Equal(["Turret.Created", "Turret.Created"], log);
    }

    private sealed class Faulty : Behaviour
    {
        protected internal override void OnCreated() => throw new InvalidOperationException("created broke");
        protected internal override void OnFirstFrame() => throw new InvalidOperationException("first frame broke");
        protected internal override void OnFrame() => throw new InvalidOperationException("frame broke");
        protected internal override void OnContact(Collider other) => throw new InvalidOperationException("contact broke");
        protected internal override void OnDestroyed() => throw new InvalidOperationException("destroyed broke");
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_go_on()
    {
        var world = Kit.NewWorld(out var errors);
        var log = new List<string>();
        var a = world.Circle("A", 0, 0, 1);
        // Added before the recorder on the same object, so each failure comes ahead of the
        // recorder's line and would suppress it if the exception got out.
        a.AddComponent<Faulty>();
        a.Add(new Recorder(log, "Created", "FirstFrame", "Frame", "Contact", "Destroyed"));
        var b = world.Circle("B", 0, 0, 1);
        b.Add(new Recorder(log, "Created", "FirstFrame", "Frame", "Contact", "Destroyed"));
        world.Steps(3);
        world.Destroy(a);
        world.Step();

        // A's recorder gets every hook it would get without the faulty neighbour, and B is not
        // disturbed. In the last step B has its frame before A is removed.
        Assert.Equal(
        [
            "A.Created", "B.Created", "A.FirstFrame", "B.FirstFrame",
            "A.Contact(B)", "B.Contact(A)", "A.Frame", "B.Frame", "A.Frame", "B.Frame", "A.Frame", "B.Frame",
            "B.Frame", "A.Destroyed",
        ], Normalise(log));
        // Exactly one error line per hook is expected, although three steps ran: a failing OnFrame
        // must not fill the log by being reported every step.
        foreach (var hook in new[] { "OnCreated", "OnFirstFrame", "OnFrame", "OnContact", "OnDestroyed" })
            Assert.Single(errors.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Faulty." + hook));
    }

    // ---- the step order ----------------------------------------------------------------------

    private sealed class StepProbe : Behaviour
    {
        public List<string> Log = null!;
        /// <summary>
        /// Shows that the clock and the input are brought up to date before first frames run. Game
        /// time is written in sixtieths of a second, so it reads 2 in step 2.
        /// </summary>
        protected internal override void OnFirstFrame() => Log.Add($"first frame: step {Clock.Frame}, game time {Clock.GameTime * 60f:0}, back {World.Input.BackPressed}");
    }

    [Fact]
    public void One_step_runs_its_phases_in_the_documented_order()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        world.Scenes.Register("A", w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = w.CreateObject("Button", canvas);
            button.LocalPosition = new Vector3(100, 100, 0);
            button.AddComponent<Button>().AddListener(() => log.Add("button click"));
            w.CreateObject("SceneA").Add(new Recorder(log, "Destroyed"));
        });
        world.Scenes.Register("B", _ => log.Add("scene B built"));
        // Builds scene A immediately, unlike Load below, which waits for the end of the step.
        world.Scenes.LoadNow("A");
        var keeper = world.CreateObject("Keeper");
        // Without this, switching to scene B would take the keeper away with scene A, and with it
        // the routine that still has to resume after the draw.
        world.KeepAcrossScenes(keeper);
        var driver = keeper.Add(new Hooks { Frame = _ => log.Add("frame") });
        // A click needs a press and a release on the button. The press is used up in this step,
        // and the release set below completes the click in the next.
        world.Input.SetPointer(true, new Vector2(100, 100));
        world.Step();

        // Everything below is due in the next step.
        world.Input.SetPointer(false, new Vector2(100, 100));
        world.Input.PressBack();
        var newcomer = world.CreateObject("Newcomer");
        world.KeepAcrossScenes(newcomer);
        newcomer.Add(new StepProbe { Log = log });
        world.Circle("Left", 0, 0, 0.5f).Add(new Recorder(log, "Contact"));
        world.Circle("Right", 0.5f, 0, 0.5f);
        // Runs only as far as its first yield, so it writes nothing yet.
        driver.StartRoutine(AfterDraw(log));
        // A delay of zero does not run the call on the spot; it falls due in the next step, after
        // routines have resumed.
        driver.CallLater(() => log.Add("scheduled call"), 0f);
        var doomed = world.CreateObject("Doomed");
        doomed.Add(new Recorder(log, "Destroyed"));
        world.Destroy(doomed);
        world.Scenes.Load("B");
        // Removes the keeper's Frame line from the first step, so that the list covers the second
        // step alone.
        log.Clear();

        world.Step(() => log.Add("draw"));

        // Each phase leaves one line, so a phase that moves shows up as a swapped pair. Objects
        // destroyed by request go before the old scene is torn down, the new scene is built after
        // that, and drawing comes once the switch is complete.
        Assert.Equal(
        [
            "first frame: step 2, game time 2, back True",
            "Left.Contact(Right)",
            "button click",
            "frame",
            "routine resumed",
            "scheduled call",
            "Doomed.Destroyed",
            "SceneA.Destroyed",
            "scene B built",
            "draw",
            "routine after draw",
        ], log);
    }

    /// <summary>
    /// Marks two points of one step: the null yield resumes after the frames, and WaitForDrawnFrame
    /// resumes once the draw callback has run.
    /// </summary>
    private static IEnumerator AfterDraw(List<string> log)
    {
        yield return null;
        log.Add("routine resumed");
        yield return WaitForDrawnFrame.Instance;
        log.Add("routine after draw");
    }
}
