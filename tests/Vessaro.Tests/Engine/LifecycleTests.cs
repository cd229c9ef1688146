/*
 * Pins down the order and number of lifecycle callbacks a component gets when it is copied,
 * stepped, hidden, shown and destroyed. Probe appends a labelled line to one static list per
 * callback; a test clears the list, performs an action and compares what was added. Both tests
 * begin with World.Reset, since the current world is shared state, and the collection defined at
 * the end keeps tests using that world from running side by side.
 */
using System.Collections;
using Vessaro.Engine;

namespace Vessaro.Tests.Engine;

[Collection(WorldCollection.Name)]
public sealed class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so lines from several probes land in one list in call order. It outlives a test,
        /// so stale lines stay until a test clears them.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string label = "";
        protected internal override void Awake() => Calls.Add(label + ".Awake");
        protected internal override void OnEnable() => Calls.Add(label + ".OnEnable");
        protected internal override void Start() => Calls.Add(label + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(label + ".FixedUpdate");
        protected internal override void Update() => Calls.Add(label + ".Update");
        protected internal override void LateUpdate() => Calls.Add(label + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(label + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(label + ".OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order_across_parent_and_child()
    {
        World.Reset();
        Probe.Calls.Clear();
        var template = GameObject.CreateTemplate("Parent");
        template.AddComponent<Probe>().label = "P";
        var child = GameObject.CreateTemplate("Child");
        child.transform.SetParent(template.transform, false);
        child.AddComponent<Probe>().label = "C";
        // Components on a template receive no callbacks. The copy made below does, under the
        // labels that were set on the template.
        Assert.Empty(Probe.Calls);

        var copy = SceneObject.Instantiate(template);
        Assert.Equal(["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable"], Probe.Calls);

        Probe.Calls.Clear();
        World.Current.Step();
        Assert.Equal(["P.Start", "C.Start", "P.FixedUpdate", "C.FixedUpdate", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"], Probe.Calls);

        Probe.Calls.Clear();
        SceneObject.Destroy(copy);
        Assert.Equal(["P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"], Probe.Calls);
        Assert.False(SceneObject.IsAlive(copy));
    }

    [Fact]
    public void A_component_put_away_before_its_first_frame_starts_once_when_shown_again()
    {
        World.Reset();
        Probe.Calls.Clear();
        var go = new GameObject("Cell");
        go.AddComponent<Probe>().label = "A";
        go.SetActive(false);
        World.Current.Step(3);
        Assert.DoesNotContain("A.Start", Probe.Calls);

        // Shown and hidden again within one frame: still nothing started.
        go.SetActive(true);
        go.SetActive(false);
        World.Current.Step();
        Assert.DoesNotContain("A.Start", Probe.Calls);

        Probe.Calls.Clear();
        go.SetActive(true);
        World.Current.Step();
        go.SetActive(false);
        go.SetActive(true);
        World.Current.Step();
        // Start was still pending and ran in the first of the two shown frames; hiding and showing
        // again must not repeat it, while Update runs in both.
        Assert.Equal(1, Probe.Calls.Count(c => c == "A.Start"));
        Assert.Equal(2, Probe.Calls.Count(c => c == "A.Update"));

        // Disabled rather than deactivated: the same.
        Probe.Calls.Clear();
        var late = new GameObject("Late").AddComponent<Probe>();
        late.label = "B";
        late.enabled = false;
        World.Current.Step();
        Probe.Calls.Clear();
        late.enabled = true;
        World.Current.Step();
        // The Cell object is still active in this world and logs its own A lines during the same
        // step, so only B lines are compared.
        Assert.Equal(["B.OnEnable", "B.Start", "B.FixedUpdate", "B.Update", "B.LateUpdate"], Probe.Calls.Where(c => c.StartsWith("B.", StringComparison.Ordinal)));
    }
}

/// <summary>
/// Disabling parallel runs matters because World.Reset in one test would pull the world from under
/// another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "world";
}
