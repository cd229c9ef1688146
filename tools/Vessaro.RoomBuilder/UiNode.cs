/*
 * Builds a tree of interface nodes in memory and turns it into the JSON of a window template. At
 * and Stretch make nodes with their rects set, Add hangs one under another, and Comp, with the
 * helpers built on it, appends components. Nothing is serialised until ToJson is called on the
 * root, which then walks down through Children, so fields may still be changed up to that point.
 */
using System.Text.Json.Nodes;

namespace Vessaro.RoomBuilder;

/// <summary>An interface node (a rect node) of a window template.</summary>
public sealed class UiNode
{
    public string Name;
    public float[] AnchorMin = { 0.5f, 0.5f }, AnchorMax = { 0.5f, 0.5f }, Pivot = { 0.5f, 0.5f };
    public float[] Position = { 0, 0 }, Size = { 100, 100 };
    public bool Active = true;
    public readonly List<JsonObject> Components = new();
    public readonly List<UiNode> Children = new();

    public UiNode(string name) => Name = name;

    /// <summary>A node centred on its parent's point (ax, ay), at an offset, of a fixed size.</summary>
    public static UiNode At(string name, float ax, float ay, float x, float y, float w, float h) =>
        new(name) { AnchorMin = new[] { ax, ay }, AnchorMax = new[] { ax, ay }, Position = new[] { x, y }, Size = new[] { w, h } };

    /// <summary>A node stretched over its parent, less the insets.</summary>
    public static UiNode Stretch(string name, float inset = 0) =>
        new(name) { AnchorMin = new[] { 0f, 0f }, AnchorMax = new[] { 1f, 1f }, Size = new[] { -2 * inset, -2 * inset } };

    /// <summary>
    /// Returns the child, not this node, so calls chained after Add work on the child:
    /// root.Add(x).Image(s) puts the image on x.
    /// </summary>
    public UiNode Add(UiNode child)
    {
        Children.Add(child);
        return child;
    }

    /// <summary>
    /// Returns this node, so components can be chained and keep the order of the calls. The props
    /// object becomes part of the new component, and as a JsonObject can have only one parent, each
    /// call needs its own.
    /// </summary>
    public UiNode Comp(string type, JsonObject? props = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (props != null) c["props"] = props;
        Components.Add(c);
        return this;
    }

    public UiNode Image(string sprite, string? color = null, bool sliced = false, bool raycast = false)
    {
        var p = new JsonObject { ["sprite"] = sprite, ["raycastTarget"] = raycast };
        if (color != null) p["color"] = color;
        // This "type" sits inside the props and sets how the image is drawn; the component's own
        // type stays "Image".
        if (sliced) p["type"] = "Sliced";
        return Comp("Image", p);
    }

    public UiNode Label(string text, int size, string color = "#f4ead0", string align = "MiddleCenter", bool wrap = false) =>
        Comp("Text", new JsonObject
        {
            ["text"] = text, ["fontSize"] = size, ["color"] = color, ["alignment"] = align, ["raycastTarget"] = false,
            ["horizontalOverflow"] = wrap ? "Wrap" : "Overflow",
        });

    /// <summary>A tappable image button.</summary>
    public UiNode ButtonFace(string sprite, bool sliced = false) => Image(sprite, null, sliced, raycast: true).Comp("Button");

    public JsonObject ToJson()
    {
        var o = new JsonObject
        {
            ["name"] = Name, ["rect"] = true,
            ["anchorMin"] = new JsonArray(AnchorMin[0], AnchorMin[1]), ["anchorMax"] = new JsonArray(AnchorMax[0], AnchorMax[1]),
            ["pivot"] = new JsonArray(Pivot[0], Pivot[1]), ["anchoredPosition"] = new JsonArray(Position[0], Position[1]),
            ["sizeDelta"] = new JsonArray(Size[0], Size[1]),
        };
        // Written only when false, so a template without the key means an active node.
        if (!Active) o["active"] = false;
        TemplateJson.AddComponentsAndChildren(o, Components, Children.Select(c => c.ToJson()).ToList());
        return o;
    }
}
