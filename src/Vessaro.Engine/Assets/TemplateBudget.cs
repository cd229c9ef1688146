using System.Globalization;
using System.Text.Json;

namespace Vessaro.Engine.Assets;

/// <summary>
/// How much one template may build, its includes expanded. An include copies the included tree, so a few
/// small files that include each other ten times a level would build millions of nodes; the count is kept
/// as the template is built (its own file's nodes and values counted before it is parsed, each include's
/// before it is copied), and the build stops once it would pass.
/// </summary>
public static class TemplateBudget
{
    /// <summary>
    /// The home hub, the largest shipped template, builds 1,377 nodes; 20,000 is over fourteen times that,
    /// a few tens of MB built.
    /// </summary>
    public const int MostNodes = 20_000;

    /// <summary>
    /// Every value of the file (object, list, text, number, flag), the included ones added: components and
    /// their lists are copied by an include as nodes are. The home hub holds 21,314; 320,000 is fifteen times that.
    /// </summary>
    public const int MostValues = 320_000;

    /// <summary>Includes within includes: the shipped windows include their cells, one level; four.</summary>
    public const int MostIncludeDepth = 4;

    internal static string PastNodes => "it builds more than " + MostNodes.ToString("N0", CultureInfo.InvariantCulture) + " nodes, its includes expanded";
    internal static string PastValues => "it holds more than " + MostValues.ToString("N0", CultureInfo.InvariantCulture) + " values, its includes expanded";
    internal static string PastDepth => "its includes go more than " + MostIncludeDepth + " deep";
}

/// <summary>What a built template holds, its includes expanded, and how deep its includes go.</summary>
internal readonly record struct TemplateSize(int Nodes, int Values, int Depth);

/// <summary>What a template being built may still take; a template built on its own gets <see cref="Whole"/>.</summary>
internal readonly record struct TemplateRoom(int Nodes, int Values, int Depth)
{
    public static TemplateRoom Whole => new(TemplateBudget.MostNodes, TemplateBudget.MostValues, TemplateBudget.MostIncludeDepth);

    public bool IsWhole => this == Whole;

    /// <summary>Why a template of <paramref name="size"/> does not fit, or null when it does.</summary>
    public string? Refuses(TemplateSize size) =>
        size.Nodes > Nodes ? TemplateBudget.PastNodes
        : size.Values > Values ? TemplateBudget.PastValues
        : size.Depth > Depth ? TemplateBudget.PastDepth
        : null;
}

/// <summary>
/// Counts the nodes (the root and every object of a node's "children") and the values of a template file
/// as a reader walks it, without building a document, stopping once they pass the room.
/// </summary>
internal static class TemplateScan
{
    private const byte Node = 0, Children = 1, Other = 2;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file's own nodes and values; false (with <paramref name="past"/> saying why) once they pass <paramref name="room"/>. Throws a <see cref="JsonException"/> for a file that is not JSON.</summary>
    public static bool Count(ReadOnlySpan<byte> json, TemplateRoom room, out int nodes, out int values, out string? past)
    {
        nodes = values = 0;
        past = null;
        var reader = new Utf8JsonReader(json, Options);
        // The reader refuses more than 64 levels (its default), so the frames fit.
        Span<byte> frames = stackalloc byte[65];
        var depth = 0;
        var childrenNext = false;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    childrenNext = depth > 0 && frames[depth - 1] == Node && reader.ValueTextEquals("children"u8);
                    continue;
                case JsonTokenType.StartObject:
                    var node = depth == 0 || frames[depth - 1] == Children;
                    if (node) nodes++;
                    frames[depth++] = node ? Node : Other;
                    break;
                case JsonTokenType.StartArray:
                    frames[depth++] = childrenNext ? Children : Other;
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    depth--;
                    continue;
            }
            childrenNext = false;
            values++;
            if (nodes > room.Nodes) past = TemplateBudget.PastNodes;
            else if (values > room.Values) past = TemplateBudget.PastValues;
            if (past != null) return false;
        }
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
