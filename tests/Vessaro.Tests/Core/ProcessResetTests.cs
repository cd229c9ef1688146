/*
 * Guards the process reset, which has to put the game's static state back as it was at start. One
 * test hands all the game's types to StaticResetCheck, another makes each singleton in turn and
 * looks whether ResetAll drops it. Singletons finds those types by reflection, so a new singleton
 * is covered without being listed. The last test runs the check on two small classes, one with a
 * complete reset and one with an empty one.
 */
using System.Reflection;
using Vessaro.Core;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class ProcessResetTests
{
    private static readonly Assembly Game = typeof(CoreMgr).Assembly;

    [Fact]
    public void Every_mutable_static_of_the_game_is_restored_by_the_process_reset()
    {
        using var rig = new GameRig();
        var problems = StaticResetCheck.Run(Game.GetTypes(), ProcessState.ResetAll);
        Assert.True(problems.Count == 0,
            "Restore these from the area's ProcessState file (or mark them [SurvivesReset] with the reason):\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_singleton_made_is_dropped_by_the_process_reset()
    {
        using var rig = new GameRig();
        var left = new List<string>();
        foreach (var (type, closed, field, make) in Singletons())
        {
            // Reading the instance property makes the singleton. The reset follows at once, so
            // each type is judged by itself.
            make();
            ProcessState.ResetAll();
            if (field.GetValue(null) != null) left.Add(type.FullName!);
        }
        Assert.True(left.Count == 0, "singletons kept across the reset:\n" + string.Join("\n", left));
    }

    /// <summary>Each game type with a singleton base: its closed base, the base's instance field and a way to make it.</summary>
    private static IEnumerable<(Type type, Type closed, FieldInfo field, Action make)> Singletons()
    {
        // Abstract and open generic types cannot be instantiated, so they have no instance to
        // make.
        foreach (var type in Game.GetTypes().Where(t => !t.IsAbstract && !t.ContainsGenericParameters))
        {
            // The singleton base may sit several levels up, so the whole chain is walked until one
            // matches. The members are then looked up on that closed base, because reflection does
            // not return a base's private static field through a derived type.
            for (var b = type.BaseType; b != null; b = b.BaseType)
            {
                if (!b.IsGenericType) continue;
                var open = b.GetGenericTypeDefinition();
                if (open == typeof(Singleton<>))
                {
                    // Field and property are found by name, and the two bases spell theirs
                    // differently. Renaming either member makes the lookup return null and the
                    // test fail.
                    var field = b.GetField("instance", BindingFlags.Static | BindingFlags.NonPublic)!;
                    var property = b.GetProperty("Instance")!;
                    yield return (type, b, field, () => property.GetValue(null));
                    break;
                }
                if (open == typeof(MonoSingleton<>))
                {
                    var field = b.GetField("m_Instance", BindingFlags.Static | BindingFlags.NonPublic)!;
                    var property = b.GetProperty("instance")!;
                    yield return (type, b, field, () => property.GetValue(null));
                    break;
                }
            }
        }
    }

    // The check itself, on statics of this test's own making.
    private static class Covered
    {
        /// <summary>
        /// Starts at 3 rather than 0, so a reset that merely cleared it to the default would not
        /// count as restoring it.
        /// </summary>
        public static int count = 3;
        public static string? name;
        public static readonly List<int> seen = new();
        public static void Reset() { count = 3; name = null; seen.Clear(); }
    }

    private static class Forgotten
    {
        public static int count = 3;
        public static Action? hook = null;
        /// <summary>
        /// Being readonly does not excuse a collection: its contents can change, so the check
        /// reports it. The array below is not reported.
        /// </summary>
        public static readonly Dictionary<string, int> cache = new();
        public static readonly int[] constants = { 1, 2 };
        [SurvivesReset("a runtime hook, added once")] public static bool hooked = false;
        public static void Reset() { }
    }

    [Fact]
    public void The_check_names_each_static_a_reset_forgets_and_passes_those_it_restores()
    {
        Assert.Empty(StaticResetCheck.Run([typeof(Covered)], Covered.Reset));
        var problems = StaticResetCheck.Run([typeof(Forgotten)], Forgotten.Reset);
        // Problems come in the order of declaration, for example
        // "Vessaro.Tests.Core.ProcessResetTests+Forgotten.count: not restored by the reset". The
        // field marked SurvivesReset is left out.
        Assert.Equal(
            new[] { "count", "hook", "cache" }.Select(n => typeof(Forgotten).FullName + "." + n + ": not restored by the reset"),
            problems);
    }
}
