/*
 * Passes a graphic's quads and text on to the draw list, each with the clip of the masks above it
 * attached. The group alpha is only carried for the caller to read: the drawing methods use the
 * color they are given and do not multiply Alpha into it.
 */
using System.Numerics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.UI;

/// <summary>What a graphic draws into: the list, the group alpha above it and the clip of the masks above it (screen pixels).</summary>
public readonly struct UiDrawContext
{
    public UiDrawContext(DrawList list, float alpha, RectF? clip)
    {
        List = list;
        Alpha = alpha;
        Clip = clip;
    }

    public DrawList List { get; }
    public float Alpha { get; }
    public RectF? Clip { get; }

    public void Quad(Texture texture, in Quad corners, RectF uv, Color color, bool grey, Quad? uvCorners = null)
    {
        // A color with alpha 0 or below adds no command to the list.
        if (color.a <= 0f) return;
        List.Add(new DrawCommand(DrawKind.Quad, texture, corners, uv, color, false, Clip) { Grey = grey, UvCorners = uvCorners });
    }

    public void Text(TextRun run)
    {
        if (run.Color.a <= 0f) return;
        List.Text(run, Clip);
    }

    public void Text(string text, string font, float size, Color color, Vector2 topLeft, float rotation)
    {
        if (color.a <= 0f) return;
        List.Text(text, font, size, color, topLeft, rotation, Clip);
    }

    internal static Vector2 Map(in Matrix3x2 m, float x, float y) => Vector2.Transform(new Vector2(x, y), m);
}
