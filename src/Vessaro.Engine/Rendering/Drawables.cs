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

/// <summary>
/// The drawables of one world; components add themselves when enabled and remove themselves when disabled.
/// Both cost the same however many are registered (pooled shots come and go by the hundred a second), so the
/// lists are in no particular order: the stamp of each tells when it was registered, which breaks drawing ties.
/// </summary>
public sealed class DrawRegistry
{
    public static DrawRegistry Of(World world) => world.Service(_ => new DrawRegistry());

    private readonly IndexedSet<IWorldDrawable> world = new();
    private readonly IndexedSet<IScreenDrawable> screen = new();

    public IReadOnlyList<IWorldDrawable> World => world;
    public IReadOnlyList<IScreenDrawable> Screen => screen;

    /// <summary>When the world drawable at <paramref name="i"/> of <see cref="World"/> was registered (later is larger).</summary>
    public long WorldStamp(int i) => world.StampAt(i);

    /// <summary>When the screen drawable at <paramref name="i"/> of <see cref="Screen"/> was registered (later is larger).</summary>
    public long ScreenStamp(int i) => screen.StampAt(i);

    public void Add(IWorldDrawable d) => world.Add(d);
    public void Remove(IWorldDrawable d) => world.Remove(d);
    public void Add(IScreenDrawable d) => screen.Add(d);
    public void Remove(IScreenDrawable d) => screen.Remove(d);
}
