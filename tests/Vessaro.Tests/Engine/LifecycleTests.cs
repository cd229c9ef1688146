using System.Collections;
using Vessaro.Engine;

namespace Vessaro.Tests.Engine;

[Collection(WorldCollection.Name)]
public sealed class LifecycleTests
{
    private sealed class Probe : Component
    {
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
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "world";
}
