/*
 * Converts one JSON value at a time into an object that can be stored in a field or property of a
 * given type. TryConvert picks a converter from the target type alone, and that converter then
 * decides which kinds of JSON it accepts. Arrays, lists and plain objects call TryConvert again
 * for their parts, so nesting follows the JSON, and error texts gain a prefix at each level on the
 * way out. Asset and node references are resolved during conversion through the scope passed down.
 * The converters share no state, and bad input is reported as text in problem.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.Assets;

/// <summary>What a template value may refer to while it is read: the assets and the template's own nodes.</summary>
internal interface ITemplateScope
{
    AssetLibrary Library { get; }
    /// <summary>
    /// Node paths are looked up below this node at the moment a value is converted, so a node must
    /// already be in the tree, and have the component asked for, before a value that refers to it
    /// is read.
    /// </summary>
    GameObject Root { get; }
}

/// <summary>
/// Turns JSON values into the types of template fields: numbers, bools, strings, enums (by name or
/// number), vectors and colours (arrays or "#rrggbb[aa]"), sprites, textures and sounds ("folder:name"),
/// nodes of the same template ("@Path/From/Root"), arrays and lists of those, and [Serializable] plain
/// classes given as objects.
/// </summary>
internal static class TemplateValues
{
    /// <summary>
    /// On true, value is null or a boxed object of the target type and problem is empty; on false,
    /// problem says why. The target type is tested from the most specific case to the most general,
    /// and the first match settles the outcome without trying later ones.
    /// </summary>
    public static bool TryConvert(JsonElement json, Type target, ITemplateScope scope, out object? value, out string problem)
    {
        value = null;
        problem = string.Empty;
        var underlying = Nullable.GetUnderlyingType(target);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // A null is accepted for reference types and for nullable value types, so it clears a
            // string or an int? but is refused for an int.
            if (!target.IsValueType || underlying != null) return true;
            problem = $"null is not a {target.Name}";
            return false;
        }
        // From here an int? is treated as an int. A boxed int can be stored in an int? field
        // through reflection, so nothing has to be wrapped again.
        if (underlying != null) target = underlying;

        try
        {
            if (target == typeof(string)) return Text(json, out value, ref problem);
            if (target == typeof(bool)) return Bool(json, out value, ref problem);
            if (target.IsEnum) return Enum(json, target, out value, ref problem);
            if (IsNumber(target)) return Number(json, target, out value, ref problem);
            if (target == typeof(Vector2) || target == typeof(Vector3) || target == typeof(Vector4))
                return VectorValue(json, target, out value, ref problem);
            if (target == typeof(Color)) return ColorValue(json, out value, ref problem);
            // The clone keeps the value readable after the JsonDocument it came from is disposed.
            if (target == typeof(JsonElement)) { value = json.Clone(); return true; }
            if (target == typeof(Sprite)) return AssetRef(json, "sprite", scope, (l, f, n) => l.LoadSprite(f, n), out value, ref problem);
            if (target == typeof(Texture)) return AssetRef(json, "texture", scope, (l, f, n) => l.LoadTexture(f, n), out value, ref problem);
            if (target == typeof(AudioAsset)) return AssetRef(json, "sound", scope, (l, f, n) => l.LoadSound(f, n), out value, ref problem);
            if (target == typeof(Animation.ClipSet)) return AssetRef(json, "clip file", scope, (l, f, n) => l.LoadClips(f, n), out value, ref problem);
            if (IsNodeReference(target)) return NodeRef(json, target, scope, out value, ref problem);
            if (target.IsArray && target.GetArrayRank() == 1) return ArrayValue(json, target.GetElementType()!, scope, out value, ref problem);
            if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
                return ListValue(json, target, scope, out value, ref problem);
            // Comes last because it is the broadest case: types with a converter of their own must
            // be matched before they could be read field by field.
            if (target.IsDefined(typeof(SerializableAttribute), false) && !typeof(SceneObject).IsAssignableFrom(target))
                return PlainObject(json, target, scope, out value, ref problem);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or ArgumentException)
        {
            // Converters may throw for a value that does not fit, such as 300 for a byte, which
            // overflows in Number. Such an exception becomes an ordinary problem, so nested
            // callers can still prefix it with the item or field.
            problem = e.Message;
            return false;
        }
        problem = $"values of type {target.Name} cannot be set from a template";
        return false;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(ulong) || t == typeof(decimal);

    /// <summary>
    /// Interfaces count because a component can be found by an interface it implements. Generic
    /// interfaces and the plain IEnumerable are left out, as they describe collections.
    /// </summary>
    private static bool IsNodeReference(Type t) =>
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && t != typeof(IEnumerable) && !t.IsGenericType);

    private static bool Text(JsonElement json, out object? value, ref string problem)
    {
        // Numbers and bools keep the spelling they have in the JSON, so 1.50 becomes "1.50" and
        // not "1.5". Objects and arrays are refused.
        value = json.ValueKind switch
        {
            JsonValueKind.String => json.GetString(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
            _ => null,
        };
        if (value == null) problem = "expected a string";
        return value != null;
    }

    private static bool Bool(JsonElement json, out object? value, ref string problem)
    {
        value = null;
        switch (json.ValueKind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: value = false; return true;
            // Numbers other than zero are true. Strings are read by bool.TryParse, which accepts
            // "True" but not "1".
            case JsonValueKind.Number when json.TryGetDouble(out var d): value = d != 0; return true;
            case JsonValueKind.String when bool.TryParse(json.GetString(), out var b): value = b; return true;
        }
        problem = "expected true or false";
        return false;
    }

    private static bool Enum(JsonElement json, Type target, out object? value, ref string problem)
    {
        value = null;
        // A fraction such as 1.5 fails TryGetInt64 and falls through to the last message. ToObject
        // does not ask for a named value, so combined flags can be given as one number.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n))
        {
            value = System.Enum.ToObject(target, n);
            return true;
        }
        if (json.ValueKind == JsonValueKind.String)
        {
            // Trimmed first, so that a leading space cannot hide a digit or minus sign from the
            // test on the first character.
            var text = json.GetString()!.Trim();
            // A bare number in a string is read as a name by TryParse; names only here.
            if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-'
                && System.Enum.TryParse(target, text, ignoreCase: true, out var parsed))
            {
                value = parsed;
                return true;
            }
            problem = $"\"{text}\" is not a {target.Name}";
            return false;
        }
        problem = $"expected a {target.Name} name or number";
        return false;
    }

    private static bool Number(JsonElement json, Type target, out object? value, ref string problem)
    {
        value = null;
        double d;
        // A number that cannot be read as a double is made infinite, so the range test below
        // refuses it along with those that overflowed while being read.
        if (json.ValueKind == JsonValueKind.Number) d = json.TryGetDouble(out var read) ? read : double.PositiveInfinity;
        else if (json.ValueKind == JsonValueKind.String
                 && double.TryParse(json.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) d = parsed;
        else if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) d = json.GetBoolean() ? 1 : 0;
        else
        {
            problem = "expected a number";
            return false;
        }
        // A number past what the field holds reads as infinite, and an infinite size or place breaks whatever uses it.
        if (target == typeof(float) ? !float.IsFinite((float)d) : !double.IsFinite(d))
        {
            // The float test looks at the value after the cast: 1e39 is refused for a float but
            // accepted for a double. The strings "NaN" and "Infinity" parse as doubles and end
            // here too.
            problem = $"{json.GetRawText()} is past what a {target.Name} holds";
            return false;
        }
        if (target == typeof(float)) { value = (float)d; return true; }
        if (target == typeof(double)) { value = d; return true; }
        if (target == typeof(decimal)) { value = (decimal)d; return true; }
        // Only whole-number types are left at this point. 2.0 passes and 2.5 does not, so nothing
        // is rounded silently.
        if (d != Math.Floor(d) || double.IsInfinity(d))
        {
            problem = $"{d.ToString(CultureInfo.InvariantCulture)} is not a whole number";
            return false;
        }
        // Boxes the number as exactly the target type, which array and list elements rely on. A
        // value outside the type's range throws OverflowException, which TryConvert turns into a
        // problem.
        value = Convert.ChangeType(d, target, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>The numbers of a number, an array or an {x, y, z, w} object; null when it holds anything else or a number past what a float holds.</summary>
    internal static float[]? Floats(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Number) return Single(json, out var one) ? [one] : null;
        if (json.ValueKind == JsonValueKind.Object)
        {
            var list = new List<float>();
            foreach (var axis in new[] { "x", "y", "z", "w" })
            {
                // Stops at the first missing axis so that an index always means the same axis.
                // {"x":1,"z":3} gives just [1], which VectorValue then refuses as too short.
                if (!json.TryGetProperty(axis, out var v)) break;
                if (!Single(v, out var f)) return null;
                list.Add(f);
            }
            return list.Count > 0 ? list.ToArray() : null;
        }
        if (json.ValueKind != JsonValueKind.Array) return null;
        var result = new float[json.GetArrayLength()];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (!Single(item, out result[i++])) return null;
        }
        return result;
    }

    /// <summary>A JSON number as a finite float; false for anything else, or a number past what a float holds.</summary>
    internal static bool Single(JsonElement json, out float value)
    {
        // NaN stands for "not a number", and casting a double that is too large gives infinity, so
        // the one finite test below covers both failures.
        value = json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out var d) ? (float)d : float.NaN;
        return float.IsFinite(value);
    }

    private static bool VectorValue(JsonElement json, Type target, out object? value, ref string problem)
    {
        value = null;
        var size = target == typeof(Vector2) ? 2 : target == typeof(Vector3) ? 3 : 4;
        var f = Floats(json);
        if (f == null || f.Length < 2 || f.Length > size)
        {
            problem = $"expected an array of 2 to {size} numbers a float holds";
            return false;
        }
        // Missing components become zero: [1, 2] for a Vector3 gives (1, 2, 0). Extra ones were
        // refused above.
        float At(int i) => i < f.Length ? f[i] : 0f;
        value = size switch
        {
            2 => new Vector2(At(0), At(1)),
            3 => new Vector3(At(0), At(1), At(2)),
            _ => (object)new Vector4(At(0), At(1), At(2), At(3)),
        };
        return true;
    }

    private static bool ColorValue(JsonElement json, out object? value, ref string problem)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHtml(json.GetString(), out var c)) { value = c; return true; }
            problem = $"\"{json.GetString()}\" is not a colour (#rrggbb or #rrggbbaa)";
            return false;
        }
        var f = Floats(json);
        // Three numbers give an opaque colour, with alpha 1. As Floats also reads objects,
        // {"x":1,"y":0,"z":0} is taken as red, green and blue in that order.
        if (f is { Length: 3 or 4 })
        {
            value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            return true;
        }
        problem = "expected \"#rrggbb[aa]\" or [r, g, b, a] of numbers a float holds";
        return false;
    }

    private static bool AssetRef(JsonElement json, string kind, ITemplateScope scope,
        Func<AssetLibrary, string, string, object?> load, out object? value, ref string problem)
    {
        value = null;
        var text = json.ValueKind == JsonValueKind.String ? json.GetString()!.Trim() : null;
        // Splits at the last colon, so the folder part may hold colons itself: "a:b:c" is folder
        // "a:b", name "c". The test below refuses a missing colon, an empty folder and an empty
        // name.
        var colon = text?.LastIndexOf(':') ?? -1;
        if (text == null || colon <= 0 || colon == text.Length - 1)
        {
            problem = $"expected a {kind} as \"folder:name\"";
            return false;
        }
        value = load(scope.Library, text[..colon], text[(colon + 1)..]);
        if (value != null) return true;
        problem = $"{kind} \"{text}\" not found";
        return false;
    }

    private static bool NodeRef(JsonElement json, Type target, ITemplateScope scope, out object? value, ref string problem)
    {
        value = null;
        var text = json.ValueKind == JsonValueKind.String ? json.GetString()!.Trim() : null;
        if (text == null || !text.StartsWith('@'))
        {
            problem = "expected a node of this template as \"@Path/From/Root\"";
            return false;
        }
        // Slashes at either end are dropped, so "@/A/B/" finds "A/B". "@", "@/" and "@." all mean
        // the root itself.
        var path = text[1..].Trim('/');
        var node = path.Length == 0 || path == "." ? scope.Root.transform : scope.Root.transform.Find(path);
        if (node == null)
        {
            problem = $"no node \"{path}\" below the template root";
            return false;
        }
        if (target == typeof(GameObject)) { value = node.gameObject; return true; }
        value = node.gameObject.GetComponent(target);
        if (value != null) return true;
        problem = $"node \"{path}\" has no {target.Name}";
        return false;
    }

    private static bool ArrayValue(JsonElement json, Type element, ITemplateScope scope, out object? value, ref string problem)
    {
        value = null;
        if (!Items(json, element, scope, out var items, ref problem)) return false;
        // Created with the exact element type, since a field of type int[] cannot hold an
        // object[]. An empty JSON array gives an empty array, not null.
        var array = Array.CreateInstance(element, items.Count);
        for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        value = array;
        return true;
    }

    private static bool ListValue(JsonElement json, Type target, ITemplateScope scope, out object? value, ref string problem)
    {
        value = null;
        if (!Items(json, target.GetGenericArguments()[0], scope, out var items, ref problem)) return false;
        // Filled through the non-generic IList because the element type is known only at run time;
        // Add accepts the items since each was converted to that type.
        var list = (IList)Activator.CreateInstance(target)!;
        foreach (var item in items) list.Add(item);
        value = list;
        return true;
    }

    private static bool Items(JsonElement json, Type element, ITemplateScope scope, out List<object?> items, ref string problem)
    {
        items = new List<object?>();
        if (json.ValueKind != JsonValueKind.Array)
        {
            problem = "expected an array";
            return false;
        }
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (!TryConvert(item, element, scope, out var v, out var p))
            {
                // Stops at the first bad item. The index counts from zero and prefixes stack up,
                // so a bad number in a nested array reads "item 2: item 0: expected a number".
                problem = $"item {i}: {p}";
                return false;
            }
            items.Add(v);
            i++;
        }
        return true;
    }

    private static bool PlainObject(JsonElement json, Type target, ITemplateScope scope, out object? value, ref string problem)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
        {
            problem = $"expected an object for {target.Name}";
            return false;
        }
        // A non-public parameterless constructor will do. Fields the JSON leaves out keep the
        // values the constructor gave them. The instance stays boxed as object, so for a struct
        // each Set below writes to the same copy.
        var instance = Activator.CreateInstance(target, nonPublic: true)!;
        foreach (var property in json.EnumerateObject())
        {
            var member = TemplateMembers.Find(target, property.Name);
            if (member == null)
            {
                // An unknown name fails the whole object, so a misspelt field is reported and not
                // passed over.
                problem = $"{target.Name} has no field \"{property.Name}\"";
                return false;
            }
            if (!TryConvert(property.Value, member.Type, scope, out var v, out var p))
            {
                problem = $"{target.Name}.{property.Name}: {p}";
                return false;
            }
            // Members are set in the order the JSON gives them; if a name occurs twice, the later
            // value stands.
            member.Set(instance, v);
        }
        value = instance;
        return true;
    }
}
