/*
 * Drives small scenes through the world's frame step and checks the object tree, component
 * callbacks, coroutines, time, cloning, destruction and poses. Each test resets the world before
 * it makes an object, because World.Current is shared state. The nested components record what the
 * engine calls on them, and the iterators record when they are resumed. Starting a coroutine runs
 * its body at once up to the first yield and later resumes come from Step, so expected counts and
 * log orders follow from the number of steps; RunToEnd alone drains a body without any.
 */
using System.Collections;
using System.Numerics;
using Vessaro.Engine;

namespace Vessaro.Tests.Engine;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so no other class in it can replace
/// World.Current in the middle of a test.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SceneTreeTests
{
    private sealed class Counter : Component
    {
        public int disables;
        public int enables;
        public int ticks;
        protected internal override void OnEnable() => enables++;
        protected internal override void OnDisable() => disables++;

        /// <summary>
        /// Never ends by itself, so the count stops growing only when the engine drops the routine.
        /// </summary>
        public IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Mixes the kinds of field a clone has to treat differently: references inside and outside the
    /// cloned tree, a list, a plain value, a private field marked for serialization, an unmarked
    /// private one and a delegate.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? target;
        public Transform? weapon;
        public List<GameObject> parts = new();
        public int hp = 7;
        [SerializeField] private string secret = "s";
        private int runtimeOnly;
        public Action? callback;
        public string Secret => secret;
        public int RuntimeOnly { get => runtimeOnly; set => runtimeOnly = value; }
    }

    [Fact]
    public void Deactivation_stops_routines_and_runs_disable_once()
    {
        World.Reset();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        var counter = child.AddComponent<Counter>();
        counter.StartCoroutine(counter.Tick());
        World.Current.Step(3);
        // One tick ran inside StartCoroutine and one in each of the three steps: 1 + 3 = 4.
        Assert.Equal(4, counter.ticks);

        parent.SetActive(false);
        parent.SetActive(false);
        // The child is already inactive through its parent, so clearing its own flag must not run
        // OnDisable again. It does matter later: the child then stays off when the parent returns.
        child.SetActive(false);
        World.Current.Step(3);

        Assert.Equal(1, counter.disables);
        Assert.Equal(4, counter.ticks);
        Assert.Equal(0, World.Current.Routines.Count);

        parent.SetActive(true);
        // The one enable dates from AddComponent. Activating the parent adds none while the
        // child's own flag is off; only the child's own activation brings the count to 2.
        Assert.Equal(1, counter.enables);
        child.SetActive(true);
        Assert.Equal(2, counter.enables);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_unscaled_time()
    {
        var clock = new ManualRealClock();
        World.Reset(clock);
        var go = new GameObject("Waiter");
        var c = go.AddComponent<Counter>();
        var scaledDone = false;
        var realDone = false;
        c.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => scaledDone = true));
        c.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));

        World.Current.Time.timeScale = 0f;
        for (var i = 0; i < 45; i++)
        {
            // Real time moves only when the test advances this clock, which lets it run on while
            // the scale of zero holds game time at 0.
            clock.Advance(World.FixedStep);
            World.Current.Step();
        }
        Assert.False(scaledDone);
        Assert.True(realDone);
        Assert.Equal(0f, World.Current.Time.time);
        Assert.True(World.Current.Time.realtimeSinceStartup >= 0.99f);

        World.Current.Time.timeScale = 1f;
        // The frozen steps added nothing to the scaled wait, so it still needs its full half
        // second of game time here.
        for (var i = 0; i < 23; i++) World.Current.Step();
        Assert.True(scaledDone);
    }

    /// <summary>
    /// A wait object may be kept and yielded again, so each routine's deadline has to belong to the
    /// routine and not to the shared object. Each kept wait is paired with a new one started in the
    /// same frame, and both must resume on the same frame number.
    /// </summary>
    [Fact]
    public void A_kept_wait_serves_routines_that_yield_it_at_different_times_as_fresh_waits_would()
    {
        World.Reset();
        var c = new GameObject("Waiter").AddComponent<Counter>();
        var resumed = new Dictionary<string, int>();
        void Note(string who) => resumed[who] = World.Current.Time.frameCount;
        IEnumerator Twice(WaitForSeconds wait, string who)
        {
            // The length is set just before each yield and must be read at that yield. The 9
            // seconds given at construction would outlast the steps below and leave the "kept"
            // entries missing. The second wait counts from the first resume, hence 0.2 + 0.4 =
            // 0.6.
            wait.Seconds = 0.2f;
            yield return wait;
            Note(who + " 0.2");
            wait.Seconds = 0.4f;
            yield return wait;
            Note(who + " 0.6");
        }

        var shared = new WaitForSeconds(0.5f);
        c.StartCoroutine(Wait(shared, () => Note("kept 1")));
        c.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => Note("fresh 1")));
        World.Current.Step(9);
        // The first routine is still waiting on this same object, so yielding it again must
        // neither delay that routine nor let this one finish early.
        c.StartCoroutine(Wait(shared, () => Note("kept 2")));
        c.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => Note("fresh 2")));
        c.StartCoroutine(Twice(new WaitForSeconds(9f), "kept"));
        c.StartCoroutine(Fresh());
        World.Current.Step(45);

        IEnumerator Fresh()
        {
            yield return new WaitForSeconds(0.2f);
            Note("fresh 0.2");
            yield return new WaitForSeconds(0.4f);
            Note("fresh 0.6");
        }

        foreach (var step in new[] { "1", "2", "0.2", "0.6" })
            Assert.Equal(resumed["fresh " + step], resumed["kept " + step]);
        // Guards against both routines resuming together, which equal pairs alone would not
        // reveal.
        Assert.True(resumed["kept 2"] > resumed["kept 1"]);
    }

    [Fact]
    public void A_finished_routine_restarted_runs_the_new_body_as_a_fresh_one_would_and_a_running_one_is_left_alone()
    {
        World.Reset();
        var c = new GameObject("R").AddComponent<Counter>();
        var other = new GameObject("O").AddComponent<Counter>();
        var log = new List<string>();

        var first = c.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => log.Add("first")))!;
        World.Current.Step(10);
        Assert.True(first.IsDone);

        // The finished routine carries the next body, waits included, and counts as running again.
        var again = c.RestartCoroutine(first, Wait(new WaitForSeconds(0.2f), () => log.Add("again")));
        Assert.Same(first, again);
        Assert.False(again!.IsDone);
        World.Current.Step(5);
        Assert.Equal(["first"], log);
        World.Current.Step(10);
        Assert.Equal(["first", "again"], log);
        Assert.True(again.IsDone);

        // Still running, or another component's: a new routine, and the old one goes on untouched.
        var running = c.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => log.Add("running")))!;
        // A null wait is a plain one-frame yield, so this body ends in the next step.
        var beside = c.RestartCoroutine(running, Wait(null!, () => log.Add("beside")));
        var foreign = other.RestartCoroutine(again, Wait(null!, () => log.Add("foreign")));
        Assert.NotSame(running, beside);
        Assert.NotSame(again, foreign);
        World.Current.Step(10);
        // "running" started before the other two but waits 0.1 seconds, so it logs last. Its entry
        // also shows that the refused restart did not replace its body.
        Assert.Equal(["first", "again", "beside", "foreign", "running"], log);

        // An inactive object starts nothing, as a plain start would not.
        c.gameObject.SetActive(false);
        Assert.Null(c.RestartCoroutine(again, Wait(null!, () => log.Add("inactive"))));
    }

    /// <summary>
    /// Calls done in the same resume that ends the wait, so whatever the callback records belongs
    /// to the frame in which the wait finished.
    /// </summary>
    private static IEnumerator Wait(YieldInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Path_lookup_takes_the_first_of_repeated_sibling_names()
    {
        World.Reset();
        var root = new GameObject("Root");
        var a1 = Child(root, "A");
        var a2 = Child(root, "A");
        // This B has no C below it. A lookup that went into the second A would come back with
        // nothing for "A/B/C".
        Child(a2, "B");
        var b1 = Child(a1, "B");
        var c = Child(b1, "C");

        Assert.Same(c.transform, root.transform.Find("A/B/C"));
        Assert.Same(a1.transform, root.transform.Find("A"));
        // Names match whole and by exact case: neither "a" nor "BC" may stand for "A" or "B", and
        // a path that runs past the last child gives null.
        Assert.Null(root.transform.Find("a"));
        Assert.Null(root.transform.Find("A/X"));
        Assert.Null(root.transform.Find("A/BC"));
        Assert.Null(root.transform.Find("A/B/C/D"));
        Assert.Same(c.transform, root.transform.Find("/A//B/C/"));   // empty parts are skipped
        // The static lookup starts from the scene's roots, so its path includes the root's own
        // name.
        Assert.Same(c, GameObject.Find("Root/A/B/C"));
    }

    /// <summary>
    /// Passing false keeps the local pose as it is instead of preserving the world pose.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void Instantiate_keeps_names_components_layers_and_remaps_inner_references()
    {
        World.Reset();
        var outside = new GameObject("Outside");
        var template = GameObject.CreateTemplate("Monster");
        template.layer = LayerMask.NameToLayer("enemy");
        template.tag = "enemy";
        var body = GameObject.CreateTemplate("Body");
        body.transform.SetParent(template.transform, false);
        body.layer = LayerMask.NameToLayer("enemy");
        var weapon = GameObject.CreateTemplate("weapon");
        weapon.transform.SetParent(body.transform, false);
        weapon.transform.localPosition = new Vector3(0.5f, 0, 0);
        weapon.SetActive(false);
        var holder = template.AddComponent<Holder>();
        holder.target = outside;
        holder.weapon = weapon.transform;
        holder.parts.Add(body);
        // Differs from the field's initial value of 7, so finding 42 in the clone proves a copy
        // and not a fresh default.
        holder.hp = 42;
        holder.RuntimeOnly = 9;
        holder.callback = () => { };

        var copy = SceneObject.Instantiate(template);
        var copyHolder = copy.GetComponent<Holder>()!;
        // The weapon is inactive, so this also relies on Find reaching inactive children.
        var copyWeapon = copy.transform.Find("Body/weapon")!;

        Assert.Equal("Monster", copy.name);
        Assert.Equal("enemy", copy.tag);
        Assert.Equal(LayerMask.NameToLayer("enemy"), copy.layer);
        Assert.Equal(LayerMask.NameToLayer("enemy"), copy.transform.Find("Body")!.gameObject.layer);
        Assert.False(copyWeapon.gameObject.activeSelf);
        Assert.Equal(new Vector3(0.5f, 0, 0), copyWeapon.localPosition);
        // A reference into the template's tree must point at the matching object in the clone,
        // while one to an object outside it stays the same. The list is a new one with its
        // elements remapped, so adding to the clone's parts leaves the template's alone.
        Assert.Same(copyWeapon, copyHolder.weapon);
        Assert.Same(outside, copyHolder.target);
        Assert.Same(copy.transform.Find("Body")!.gameObject, Assert.Single(copyHolder.parts));
        Assert.NotSame(holder.parts, copyHolder.parts);
        Assert.Equal(42, copyHolder.hp);
        Assert.Equal("s", copyHolder.Secret);
        // The unmarked private field and the delegate are not carried over: the clone has 0 and
        // null where the template has 9 and a callback.
        Assert.Equal(0, copyHolder.RuntimeOnly);
        Assert.Null(copyHolder.callback);
        Assert.True(template.isTemplate);
        Assert.False(copy.isTemplate);
    }

    private sealed class Destroyer : Component
    {
        public GameObject? victim;
        public bool aliveAfterCall;
        protected internal override void Update()
        {
            if (victim == null) return;
            Destroy(victim);
            // Taken inside the same Update that called Destroy, this shows whether the victim and
            // its component are still usable for the rest of the frame.
            aliveAfterCall = IsAlive(victim) && victim.GetComponent<Counter>() != null;
            // Clearing the field limits the destroyer to one call, in its first Update.
            victim = null;
        }
    }

    [Fact]
    public void Destroy_during_a_step_is_deferred_to_the_end_of_the_frame()
    {
        World.Reset();
        var victim = new GameObject("Victim");
        var counter = victim.AddComponent<Counter>();
        var destroyer = new GameObject("Destroyer").AddComponent<Destroyer>();
        destroyer.victim = victim;

        World.Current.Step();

        Assert.True(destroyer.aliveAfterCall);
        Assert.False(SceneObject.IsAlive(victim));
        Assert.False(SceneObject.IsAlive(counter));
        // The managed object can still be read after destruction, which lets the test see that
        // OnDisable ran once on the way out.
        Assert.Equal(1, counter.disables);
        Assert.DoesNotContain(World.Current.Roots, t => t.gameObject == victim);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_and_mirrors_under_negative_scale()
    {
        World.Reset();
        var parent = new GameObject("P");
        parent.transform.localPosition = new Vector3(2, 1, 0);
        parent.transform.localScale = new Vector3(-1, 1, 1);
        var child = new GameObject("C");
        child.transform.position = new Vector3(3, 4, 0);
        child.transform.SetParent(parent.transform);

        Assert.Equal(new Vector3(3, 4, 0), child.transform.position);
        // The world offset (3 - 2, 4 - 1) is divided by the parent's scale (-1, 1), which gives
        // (-1, 3). The local X scale turns to -1 so that the two mirrorings cancel out.
        Assert.Equal(new Vector3(-1, 3, 0), child.transform.localPosition);
        Assert.Equal(-1f, child.transform.localScale.X);

        // The parent has no parent, so this moves the child to the root. With false the local pose
        // is kept and becomes the world pose.
        child.transform.SetParent(parent.transform.parent, false);
        Assert.Equal(new Vector3(-1, 3, 0), child.transform.position);
    }

    [Fact]
    public void Routines_wait_for_end_of_frame_nested_routines_and_conditions()
    {
        World.Reset();
        var c = new GameObject("R").AddComponent<Counter>();
        var log = new List<string>();
        var flag = false;
        World.Current.Draw = () => log.Add("draw");
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return new WaitForEndOfFrame();
            log.Add("end of frame");
            // Yielding an iterator runs it as a nested routine, and the outer body goes on only
            // once it has ended.
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
        }
        c.StartCoroutine(Outer());
        World.Current.Step();
        World.Current.Step();
        flag = true;
        World.Current.Step();
        // Step one draws, passes the end of frame and enters Inner at once. Step two finishes
        // Inner and resumes Outer in the same pass, before drawing. Step three sees the flag and
        // then draws.
        Assert.Equal(["draw", "end of frame", "inner", "inner done", "after inner", "draw", "flag", "draw"], log);
    }

    [Fact]
    public void Run_to_end_drains_nested_routines_and_passes_waits_at_once()
    {
        World.Reset();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return new WaitForSeconds(5f);
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return null;
            yield return Inner();
            // This condition can never hold, so reaching the next line proves that waits are
            // passed over and not polled.
            yield return new WaitUntil(() => false);
            log.Add("outer done");
        }

        Assert.True(RoutineRunner.RunToEnd(Outer()));
        Assert.Equal(["inner", "inner done", "outer done"], log);
        // No frame was stepped: the five-second wait was skipped, not simulated.
        Assert.Equal(0, World.Current.Time.frameCount);
    }

    [Fact]
    public void Run_to_end_logs_a_failing_step_and_stops_without_throwing()
    {
        World.Reset();
        var reached = false;
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        IEnumerator Outer()
        {
            // The exception arises in the nested body, and it must end the outer one too, so the
            // line after this yield is never reached.
            yield return Failing();
            reached = true;
        }

        // Has to be in place before the run, because the failure shows up only as a logged error
        // and a false result.
        using var log = new LogCapture();
        Assert.False(RoutineRunner.RunToEnd(Outer()));
        Assert.False(reached);
        Assert.Contains(log.Errors, e => e.Contains("broken step", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pose_write_of_the_value_held_marks_nothing_below_and_a_new_value_does()
    {
        World.Reset();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        root.transform.position = new Vector3(1, 2, 3);
        root.transform.localRotationZ = 30;
        root.transform.localScale = new Vector3(2, 2, 1);
        // Taken after the root's pose is set, so the repeated writes below are compared with
        // values already held.
        var seen = child.transform.poseVersion;

        root.transform.position = new Vector3(1, 2, 3);
        root.transform.localRotationZ = 30;
        root.transform.localScale = new Vector3(2, 2, 1);
        // An unchanged version means the equal writes did not mark the child's pose as changed.
        Assert.Equal(seen, child.transform.poseVersion);

        // Depth alone counts as a change too: it is carried to the children.
        root.transform.position = new Vector3(1, 2, 4);
        Assert.NotEqual(seen, child.transform.poseVersion);
        Assert.Equal(4f, child.transform.position.Z);
        seen = child.transform.poseVersion;
        // Only the sign of X differs from the held scale, and that too has to reach the child,
        // whose world scale becomes -2.
        root.transform.localScale = new Vector3(-2, 2, 1);
        Assert.NotEqual(seen, child.transform.poseVersion);
        Assert.Equal(-2f, child.transform.lossyScale.X);
    }
}
