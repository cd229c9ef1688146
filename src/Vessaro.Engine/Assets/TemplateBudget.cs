using System.Globalization;
using System.Text.Json;

namespace Vessaro.Engine.Assets;

/// <summary>
/// How much one template may build, its includes expanded. An include copies the included tree, so a few
/// small files that include each other ten times a level would build millions of nodes; the count is kept
/// as the template is built (its own file's nodes, components and values counted before it is parsed, each
/// include's before it is copied), and the build stops once it would pass.
/// </summary>
public static class TemplateBudget
{
    /// <summary>
    /// The home hub, the largest shipped template, builds 1,377 nodes; 20,000 is over fourteen times that,
    /// a few tens of MB built.
    /// </summary>
    public const int MostNodes = 20_000;

    /// <summary>The home hub has 1,391 components (its transforms aside), the most; 20,000 as for the nodes.</summary>
    public const int MostComponents = 20_000;

    /// <summary>
    /// Every value of the file (object, list, text, number, flag), the included ones added: the lists of
    /// components are copied by an include as nodes are. The home hub holds 21,314; 320,000 is fifteen times that.
    /// </summary>
    public const int MostValues = 320_000;

    /// <summary>Includes within includes: the shipped windows include their cells, one level; four.</summary>
    public const int MostIncludeDepth = 4;

    internal static string PastNodes => "it builds more than " + MostNodes.ToString("N0", CultureInfo.InvariantCulture) + " nodes, its includes expanded";
    internal static string PastComponents => "it makes more than " + MostComponents.ToString("N0", CultureInfo.InvariantCulture) + " components, its includes expanded";
    internal static string PastValues => "it holds more than " + MostValues.ToString("N0", CultureInfo.InvariantCulture) + " values, its includes expanded";
    internal static string PastDepth => "its includes go more than " + MostIncludeDepth + " deep";
}

/// <summary>What a built template holds, its includes expanded, and how deep its includes go.</summary>
internal readonly record struct TemplateSize(int Nodes, int Components, int Values, int Depth);

/// <summary>What a template being built may still take; a template built on its own gets <see cref="Whole"/>.</summary>
internal readonly record struct TemplateRoom(int Nodes, int Components, int Values, int Depth)
{
    public static TemplateRoom Whole => new(TemplateBudget.MostNodes, TemplateBudget.MostComponents, TemplateBudget.MostValues, TemplateBudget.MostIncludeDepth);

    public bool IsWhole => this == Whole;

    /// <summary>Why a template of <paramref name="size"/> does not fit, or null when it does.</summary>
    public string? Refuses(TemplateSize size) =>
        size.Nodes > Nodes ? TemplateBudget.PastNodes
        : size.Components > Components ? TemplateBudget.PastComponents
        : size.Values > Values ? TemplateBudget.PastValues
        : size.Depth > Depth ? TemplateBudget.PastDepth
        : null;

    /// <summary>What is left for a template included by one that holds <paramref name="size"/> so far; the included root becomes the including node, which that holds already.</summary>
    public TemplateRoom LeftAfter(TemplateSize size) => new(Nodes - size.Nodes + 1, Components - size.Components, Values - size.Values, Depth - 1);
}

/// <summary>
/// Counts the nodes (the root and every object of a node's "children"), the components (the objects of a
/// node's "components") and the values of a template file as a reader walks it, without building a
/// document, stopping once they pass the room.
/// </summary>
internal static class TemplateScan
{
    private const byte Node = 0, Children = 1, Components = 2, Other = 3;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file's own count (no includes, so no depth); false (with <paramref name="past"/> saying why) once it passes <paramref name="room"/>. Throws a <see cref="JsonException"/> for a file that is not JSON.</summary>
    public static bool Count(ReadOnlySpan<byte> json, TemplateRoom room, out TemplateSize own, out string? past)
    {
        int nodes = 0, components = 0, values = 0;
        own = default;
        past = null;
        var reader = new Utf8JsonReader(json, Options);
        // The reader refuses more than 64 levels (its default), so the frames fit.
        Span<byte> frames = stackalloc byte[65];
        var depth = 0;
        // The kind of list the next value is when it is one: a node's children or its components.
        var listNext = Other;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    listNext = depth == 0 || frames[depth - 1] != Node ? Other
                        : reader.ValueTextEquals("children"u8) ? Children
                        : reader.ValueTextEquals("components"u8) ? Components
                        : Other;
                    continue;
                case JsonTokenType.StartObject:
                    var within = depth == 0 ? Children : frames[depth - 1];
                    if (within == Children) nodes++;
                    else if (within == Components) components++;
                    frames[depth++] = within == Children ? Node : Other;
                    break;
                case JsonTokenType.StartArray:
                    frames[depth++] = listNext;
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    depth--;
                    continue;
            }
            listNext = Other;
            values++;
            past = room.Refuses(new TemplateSize(nodes, components, values, 0));
            if (past != null) return false;
        }
        own = new TemplateSize(nodes, components, values, 0);
        return true;
    }
}

/// <summary>
/// A template as built: the tree (null when there is none), what it holds, the data folder copies it was
/// built from (its own first), and, for one that would pass its room, why (no tree then).
/// </summary>
internal readonly record struct BuiltTemplate(GameObject? Template, TemplateSize Size, IReadOnlyList<string> Copies, string? Past)
{
    public static BuiltTemplate None => new(null, default, [], null);
}
