/*
 * Covers the singleton bases, the two-key map and the switch that turns logging off.
 * ProbeSingleton and ProbeData count the calls to Init and ClearData, which lets the tests tell a
 * made instance from an adopted one and see a clearing happen. The log tests read what was written
 * through LogCapture. Those that turn Logger.EnableLog off turn it on again in a finally block,
 * since the flag is static and would silence later tests.
 */
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

/// <summary>
/// Init is counted because it runs for an instance made by the getter, but not for a component that
/// was placed and then found.
/// </summary>
public sealed class ProbeSingleton : MonoSingleton<ProbeSingleton>
{
    public int inits;
    public override void Init() => inits++;
}

/// <summary>
/// Counts its clearings, so a test can see that ClearSingletonData reached it.
/// </summary>
public sealed class ProbeData : SingletonDataBase<ProbeData>
{
    public int cleared;
    public override void ClearData() => cleared++;
}

[Collection(WorldCollection.Name)]
public sealed class SingletonTests
{
    [Fact]
    public void An_unplaced_component_singleton_is_made_once_on_its_own_object()
    {
        using var rig = new GameRig();
        var first = ProbeSingleton.instance;
        var second = ProbeSingleton.instance;

        Assert.Same(first, second);
        Assert.Equal("Singleton of " + typeof(ProbeSingleton).FullName, first.gameObject.name);
        Assert.Equal(1, first.inits);
    }

    [Fact]
    public void The_first_placed_component_stays_the_instance_and_a_destroyed_one_is_replaced()
    {
        using var rig = new GameRig();
        var a = new GameObject("a").AddComponent<ProbeSingleton>();
        var b = new GameObject("b").AddComponent<ProbeSingleton>();
        Assert.Same(a, ProbeSingleton.instance);
        // The getter adopted the placed component, so Init was not called on it.
        Assert.Equal(0, a.inits);

        // Immediate destruction, so the next read already finds the instance gone and falls back
        // to b. Once b is gone too, nothing is placed and the getter makes a new one, with a
        // single Init.
        SceneObject.DestroyImmediate(a.gameObject);
        Assert.Same(b, ProbeSingleton.instance);

        SceneObject.DestroyImmediate(b.gameObject);
        var made = ProbeSingleton.instance;
        Assert.NotSame(b, made);
        Assert.Equal(1, made.inits);
    }

    [Fact]
    public void Plain_singletons_live_for_the_process_and_data_singletons_register_for_clearing()
    {
        Assert.Same(ProbeData.Instance, ProbeData.Instance);
        Assert.Contains(ProbeData.Instance, ClearSingletonData.list);
        // The instance lives as long as the process and may have been cleared before, so the test
        // compares with the count found here and not with 1.
        var before = ProbeData.Instance.cleared;
        ClearSingletonData.Clear();
        Assert.Equal(before + 1, ProbeData.Instance.cleared);
    }

    [Fact]
    public void Multi_key_map_makes_inner_maps_on_first_access()
    {
        var map = new MultiKeyDictionary<string, int, string>();
        Assert.False(map.ContainsKey("a", 1));
        // Reading map["a"] creates the inner map, so the assignment needs no setup. ContainsKey
        // answers false for the missing key "b" before map["b"] is read, and that read then gives
        // an empty inner map.
        map["a"][1] = "x";
        Assert.True(map.ContainsKey("a", 1));
        Assert.False(map.ContainsKey("a", 2));
        Assert.False(map.ContainsKey("b", 1));
        Assert.Empty(map["b"]);
    }

    [Fact]
    public void With_logging_off_only_errors_are_written_until_the_console_opens()
    {
        using var rig = new GameRig();
        using var log = new LogCapture();
        Logger.EnableLog = false;
        try
        {
            Loger.Log("gated-log");
            Loger.Warn("gated-warn");
            Loger.Error("always-error");

            var boot = new GameObject("boot").AddComponent<StartLogic>();
            // Opening the console lifts the gate: the same two calls that wrote nothing above now
            // reach the log.
            boot.OpenDebug(true);
            Loger.Log("open-log");
            Loger.Warn("open-warn");
        }
        finally { Logger.EnableLog = true; }

        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("gated", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Text == "always-error" && e.Level == LogLevel.Error);
        Assert.Contains(log.Entries, e => e.Text == "open-log" && e.Level == LogLevel.Info);
        Assert.Contains(log.Entries, e => e.Text == "open-warn" && e.Level == LogLevel.Warning);
    }

    [Fact]
    public void An_interpolated_line_is_written_like_a_joined_one_and_not_even_formatted_while_logging_is_off()
    {
        using var rig = new GameRig();
        using var log = new LogCapture();
        var formatted = 0;
        // Counts how often a hole of an interpolated text is evaluated. Only the first Warn runs
        // with logging on, giving "w1" and a count of 1. If the text were built before the call,
        // the two gated lines would bring it to 3.
        int Count() => ++formatted;
        Loger.Info($"====add new buff==={7}   buff:{"slow"}");
        Loger.Warn($"w{Count()}");
        Logger.EnableLog = false;
        try
        {
            Loger.Log($"gated {Count()}");
            Loger.Warn($"gated {Count()}");
        }
        finally { Logger.EnableLog = true; }

        Assert.Contains(log.Entries, e => e.Text == "====add new buff===" + 7 + "   buff:" + "slow" && e.Level == LogLevel.Info);
        Assert.Contains(log.Entries, e => e.Text == "w1" && e.Level == LogLevel.Warning);
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("gated", StringComparison.Ordinal));
        Assert.Equal(1, formatted);
    }

    [Theory]
    [InlineData("InfoErr", "<color=#DC143C> x</color>")]
    [InlineData("infoRoleMess", "<color=#94E9FFFF> x </color>")]
    [InlineData("infoSocket", "<color=#eeee11> x</color>")]
    public void Coloured_log_forms_wrap_the_text_in_their_tags(string method, string expected)
    {
        using var log = new LogCapture();
        // The methods are found by name at run time, so a rename shows up here and not in the
        // compiler. A second public overload would make the lookup ambiguous and throw.
        typeof(Loger).GetMethod(method)!.Invoke(null, ["x"]);
        Assert.Contains(log.Entries, e => e.Text == expected);
    }
}
