namespace Vessaro.Engine.Rendering;

/// <summary>Something drawn in the world pass (sprites, particles). Sorted by layer, order, then y (higher y behind).</summary>
public interface IWorldDrawable
{
    bool IsVisible { get; }
    int SortingLayer { get; }
    int SortingOrder { get; }
    /// <summary>World y used to sort within the same layer and order.</summary>
    float SortY { get; }
    /// <summary>Order among drawables of equal layer, order and y: the parts of one sorting group.</summary>
    int InnerOrder => 0;
    /// <summary>Layer of the object, for camera culling masks.</summary>
    int ObjectLayer { get; }
    void Draw(DrawList list);
}

/// <summary>Something drawn in the interface pass, in screen pixels with the origin at the bottom-left (canvases).</summary>
public interface IScreenDrawable
{
    bool IsVisible { get; }
    int SortingOrder { get; }
    void Draw(DrawList list, int screenWidth, int screenHeight);
}

/// <summary>The drawables of one world; components add themselves when enabled and remove themselves when disabled.</summary>
public sealed class DrawRegistry
{
    public static DrawRegistry Of(World world) => world.Service(_ => new DrawRegistry());

    private readonly List<IWorldDrawable> world = new();
    private readonly List<IScreenDrawable> screen = new();

    public IReadOnlyList<IWorldDrawable> World => world;
    public IReadOnlyList<IScreenDrawable> Screen => screen;

    public void Add(IWorldDrawable d) { if (!world.Contains(d)) world.Add(d); }
    public void Remove(IWorldDrawable d) => world.Remove(d);
    public void Add(IScreenDrawable d) { if (!screen.Contains(d)) screen.Add(d); }
    public void Remove(IScreenDrawable d) => screen.Remove(d);
}
