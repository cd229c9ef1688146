using System.Text.Json.Nodes;

namespace Vessaro.RoomBuilder;

/// <summary>What scene nodes and interface nodes write alike into a template.</summary>
internal static class TemplateJson
{
    /// <summary>The node's "components" and "children" arrays, each only when it has any.</summary>
    public static void AddComponentsAndChildren(JsonObject o, IReadOnlyList<JsonObject> components, IReadOnlyList<JsonObject> children)
    {
        if (components.Count > 0)
        {
            var arr = new JsonArray();
            foreach (var c in components) arr.Add(c.DeepClone());
            o["components"] = arr;
        }
        if (children.Count > 0)
        {
            var arr = new JsonArray();
            foreach (var c in children) arr.Add(c);
            o["children"] = arr;
        }
    }
}
