using System.Numerics;

namespace Vessaro.Engine.Rendering;

/// <summary>
/// A region of a texture drawn as one image. <see cref="Rect"/> is in texture pixels with y from the
/// top; <see cref="Pivot"/> is in 0..1 from the bottom-left of the region; <see cref="Border"/> holds the
/// 9-slice insets in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectI rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public RectI Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>A sprite covering a whole texture, pivot at the centre.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture.Name, texture, new RectI(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
}

/// <summary>An integer rectangle: x, y of the top-left corner, width and height.</summary>
public readonly record struct RectI(int X, int Y, int Width, int Height);
