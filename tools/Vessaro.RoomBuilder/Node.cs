using System.Globalization;
using System.Text.Json.Nodes;

namespace Vessaro.RoomBuilder;

/// <summary>A template node as the game's template loader reads it.</summary>
public sealed class Node
{
    public string Name;
    public float X, Y, Rotation;
    public float? ScaleX, ScaleY;
    public string? Layer;
    public bool Active = true;
    /// <summary>A template ("folder:name") the node is a copy of; its own settings apply on top.</summary>
    public string? Include;
    public readonly List<JsonObject> Components = new();
    public readonly List<Node> Children = new();

    public Node(string name, float x = 0, float y = 0)
    {
        Name = name;
        X = x;
        Y = y;
    }

    public Node Add(Node child)
    {
        Children.Add(child);
        return child;
    }

    public Node Child(string name, float x = 0, float y = 0) => Add(new Node(name, x, y));

    public Node Component(string type, JsonObject? props = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (props != null) c["props"] = props;
        Components.Add(c);
        return this;
    }

    /// <summary>A sprite on a sorting layer; order breaks ties inside the layer.</summary>
    public Node Sprite(string sprite, string layer = "Default", int order = 0, string? color = null, bool flipX = false)
    {
        var p = new JsonObject { ["sprite"] = sprite, ["sortingLayerName"] = layer, ["sortingOrder"] = order };
        if (color != null) p["color"] = color;
        if (flipX) p["flipX"] = true;
        return Component("SpriteRenderer", p);
    }

    /// <summary>
    /// The object fades while it is drawn over the hero and hides half of it or more; what hides is the box
    /// given (its middle from the node), or with none the node's sprites.
    /// </summary>
    public Node SeeThrough(float w = 0, float h = 0, float ox = 0, float oy = 0)
    {
        if (w <= 0 || h <= 0) return Component("SeeThrough");
        var p = new JsonObject { ["size"] = Vec(w, h) };
        if (ox != 0 || oy != 0) p["offset"] = Vec(ox, oy);
        return Component("SeeThrough", p);
    }

    public Node Box(float w, float h, bool trigger = false, float ox = 0, float oy = 0)
    {
        var p = new JsonObject { ["size"] = Vec(w, h) };
        if (ox != 0 || oy != 0) p["offset"] = Vec(ox, oy);
        if (trigger) p["isTrigger"] = true;
        return Component("BoxCollider2D", p);
    }

    public Node Circle(float r, bool trigger = false)
    {
        var p = new JsonObject { ["radius"] = R(r) };
        if (trigger) p["isTrigger"] = true;
        return Component("CircleCollider2D", p);
    }

    public Node Scale(float sx, float sy)
    {
        ScaleX = sx;
        ScaleY = sy;
        return this;
    }

    public static JsonArray Vec(float x, float y) => new(R(x), R(y));

    public static JsonNode R(float v) => JsonValue.Create(MathF.Round(v * 1000f) / 1000f)!;

    public JsonObject ToJson()
    {
        var o = new JsonObject { ["name"] = Name };
        if (Include != null) o["include"] = Include;
        if (!Active) o["active"] = false;
        if (Layer != null) o["layer"] = Layer;
        if (X != 0 || Y != 0) o["position"] = Vec(X, Y);
        if (Rotation != 0) o["rotation"] = R(Rotation);
        if (ScaleX.HasValue) o["scale"] = new JsonArray(R(ScaleX.Value), R(ScaleY!.Value), R(1));
        TemplateJson.AddComponentsAndChildren(o, Components, Children.Select(c => c.ToJson()).ToList());
        return o;
    }

    public static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
