/*
 * Detects static fields that a reset forgets, by comparing them before and after they are
 * deliberately disturbed. Run resets once to get a baseline, snapshots the fields, plants a
 * different value in each, resets again and lists the fields that did not recover; an empty list
 * means success. TryPlant chooses between adding an entry to a read-only collection and replacing
 * a writable field with a value from Other, which leans on Make for new instances. Fields that
 * cannot be disturbed are reported as problems too, so that none goes unchecked in silence.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Vessaro.Core;

namespace Vessaro.Tests.Core;

/// <summary>
/// Finds the mutable statics of some types, puts a value of its own into each, runs a reset and reports
/// every field that the reset did not bring back: a value field that kept the planted value, a reference
/// that still points at the planted object (or stayed empty where a fresh process has one), a collection
/// that kept the planted entry. Read-only arrays and read-only references to other objects count as
/// constants; fields marked <see cref="SurvivesResetAttribute"/> are left out.
/// </summary>
internal static class StaticResetCheck
{
    /// <summary>
    /// Covers private statics as well as public ones. A base type's fields are checked when that
    /// base is itself among the types passed in.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static List<string> Run(IEnumerable<Type> types, Action reset)
    {
        // The first reset makes the baseline independent of whatever earlier tests left behind. It
        // must come before the fields are filtered, because the filter reads the current values of
        // read-only ones.
        reset();
        var fields = types.Where(IsOrdinaryType).SelectMany(t => t.GetFields(Statics)).Where(IsMutableState).ToList();
        var fresh = fields.ToDictionary(f => f, Snapshot);
        var planted = new Dictionary<FieldInfo, object?>();
        var problems = new List<string>();
        foreach (var f in fields)
        {
            if (TryPlant(f, out var value)) planted[f] = value;
            else problems.Add(Name(f) + ": the check cannot put a value of its own into this field");
        }

        reset();

        foreach (var (f, value) in planted)
            if (!Restored(f, fresh[f], value)) problems.Add(Name(f) + ": not restored by the reset");
        return problems;
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    // Closures, lambda caches and open generic types hold no state of their own that a test could reach.
    private static bool IsOrdinaryType(Type t) =>
        !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.Contains('<');

    private static bool IsMutableState(FieldInfo f)
    {
        if (f.IsLiteral || f.IsDefined(typeof(SurvivesResetAttribute))) return false;
        if (!f.IsInitOnly) return true;
        // A read-only field is state when it holds a collection that can grow.
        return !f.FieldType.IsArray && IsGrowable(f.GetValue(null));
    }

    /// <summary>
    /// The generic interface is asked first, through its own property, since collections such as
    /// List implement IsReadOnly explicitly. Queue&lt;T&gt; and Stack&lt;T&gt; lack
    /// ICollection&lt;T&gt; and are caught by the plain ICollection case below.
    /// </summary>
    private static bool IsGrowable(object? value)
    {
        if (value == null) return false;
        var generic = value.GetType().GetInterfaces()
            .FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
        if (generic != null) return !(bool)generic.GetProperty("IsReadOnly")!.GetValue(value)!;
        return value switch
        {
            IList list => !list.IsReadOnly,
            IDictionary map => !map.IsReadOnly,
            ICollection => true,
            _ => false,
        };
    }

    /// <summary>
    /// HashSet&lt;T&gt; has no non-generic ICollection, so its Count is read by reflection.
    /// </summary>
    private static int Count(object collection) =>
        collection is ICollection c ? c.Count : (int)collection.GetType().GetProperty("Count")!.GetValue(collection)!;

    /// <summary>
    /// Count is filled in for read-only fields, where the object stays the same and its size tells
    /// whether the reset emptied it.
    /// </summary>
    private sealed record Fresh(object? Value, int? Count);

    private static Fresh Snapshot(FieldInfo f)
    {
        var v = f.GetValue(null);
        return new Fresh(v, f.IsInitOnly && v != null ? Count(v) : null);
    }

    /// <summary>
    /// Read-only collections are compared by count alone. Value types and strings must equal the
    /// baseline. Other references need not be the same object as before: one that was null must be
    /// null again, and one that was set must be set again, with its contents left uncompared.
    /// </summary>
    private static bool Restored(FieldInfo f, Fresh fresh, object? planted)
    {
        var now = f.GetValue(null);
        if (f.IsInitOnly) return now != null && Count(now) == fresh.Count;
        var type = f.FieldType;
        if (type.IsValueType || type == typeof(string)) return Equals(now, fresh.Value);
        if (fresh.Value == null) return now == null;
        return now != null && !ReferenceEquals(now, planted);
    }

    private static bool TryPlant(FieldInfo f, out object? value)
    {
        value = null;
        try
        {
            if (f.IsInitOnly) return TryAddEntry(f.GetValue(null)!);
            var current = f.GetValue(null);
            value = Other(f.FieldType, current);
            // Null for a field that is already null means no instance could be made. Planting it
            // would change nothing, and the field would pass without being tested.
            if (value == null && current == null) return false;
            if (Equals(value, current)) return false;
            f.SetValue(null, value);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TargetInvocationException or MemberAccessException)
        {
            return false;
        }
    }

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="current"/>.</summary>
    private static object? Other(Type type, object? current)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        // Switches between empty and filled: a null int? becomes 7 (the default 0 plus 7), and one
        // that holds a number becomes null.
        if (nullable != null) return current == null ? Make(nullable) : null;
        if (type == typeof(bool)) return !(bool)current!;
        if (type == typeof(string)) return (string?)current + "-planted";
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().Where(v => !v.Equals(current)).ToList();
            // An enum with no other named value still gets a different number: if its one member
            // is 0, the result is 1.
            return values.Count > 0 ? values[0] : Enum.ToObject(type, Convert.ToInt64(current) + 1);
        }
        if (type == typeof(DateTime)) return ((DateTime)current!).AddDays(1);
        if (type == typeof(TimeSpan)) return ((TimeSpan)current!).Add(TimeSpan.FromSeconds(1));
        if (type.IsPrimitive || type == typeof(decimal)) return Convert.ChangeType(Convert.ToDouble(current) + 7, type);
        if (type.IsValueType)
        {
            // Kept boxed so that SetValue changes this copy. A struct with no int, float or double
            // field stays at its default, and if the field already held that, TryPlant reports it.
            var boxed = Activator.CreateInstance(type)!;
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (field.FieldType == typeof(float) || field.FieldType == typeof(int) || field.FieldType == typeof(double))
                    field.SetValue(boxed, Convert.ChangeType(3, field.FieldType));
            return boxed;
        }
        // A filled reference is disturbed by emptying it, so the reset must put an object back; an
        // empty one gets a new instance, which the reset must clear.
        return current != null ? null : Make(type);
    }

    /// <summary>Some instance of <paramref name="type"/>, made without running game code.</summary>
    private static object? Make(Type type)
    {
        if (type.IsValueType) return Other(type, Activator.CreateInstance(type));
        // A delegate cannot be made uninitialized in a usable form, so a lambda of the same
        // signature is compiled that returns the default of its return type.
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // For an abstract type or interface, the first concrete, closed type found in the loaded
        // assemblies will do, since no constructor or member of it is called here.
        var concrete = type.IsAbstract || type.IsInterface
            ? AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic).SelectMany(SafeTypes)
                .FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters)
            : type;
        return concrete == null ? null : RuntimeHelpers.GetUninitializedObject(concrete);
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        // An assembly with some unloadable types still offers the rest; the failed ones appear as
        // null and are dropped.
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    private static bool TryAddEntry(object collection)
    {
        var type = collection.GetType();
        var args = type.IsGenericType ? type.GetGenericArguments() : [typeof(object)];
        // The number of type arguments picks the overload: one for a list, set, queue or stack,
        // two for a dictionary. A Dictionary<int, string> gets the entry 7, "planted". If that key
        // exists, Add throws and TryPlant reports the field.
        var add = type.GetMethods().FirstOrDefault(m => m.Name is "Add" or "Enqueue" or "Push" && m.GetParameters().Length == args.Length);
        if (add == null) return false;
        var values = args.Select(a => a == typeof(string) ? "planted" : a.IsValueType ? Other(a, Activator.CreateInstance(a)) : Make(a)).ToArray();
        add.Invoke(collection, values);
        return true;
    }
}
