namespace Vessaro.Engine.Rendering;

/// <summary>
/// Builds a world's frame: for each enabled camera by depth, a world pass (cleared to its background,
/// then the drawables its culling mask sees, sorted); then the interface pass on the screen, with the
/// screen effects and the screen drawables by sorting order. With no camera on the screen the
/// interface pass clears it to black. World quads that fall wholly outside their pass's target are
/// left out of the list: they would rasterise nothing.
/// </summary>
public sealed class FrameRenderer
{
    private readonly List<RenderPass> pool = new();
    private readonly List<(IWorldDrawable d, int layer, int order, float y, int inner, long joined)> worldItems = new();
    private readonly List<(IScreenDrawable d, int order, long joined)> screenItems = new();
    private readonly List<Camera> cameras = new();
    private readonly List<bool> effectPlaced = new();

    /// <summary>The frame built last; reused (and overwritten) by the next <see cref="Build"/>.</summary>
    public RenderFrame Frame { get; } = new();

    public RenderFrame Build(World world) => Build(world, Screen.width, Screen.height);

    public RenderFrame Build(World world, int screenWidth, int screenHeight)
    {
        var frame = Frame;
        frame.passes.Clear();
        frame.ScreenWidth = Math.Max(1, screenWidth);
        frame.ScreenHeight = Math.Max(1, screenHeight);
        frame.FrameCount = world.Time.frameCount;
        var used = 0;
        var registry = DrawRegistry.Of(world);
        var screenCleared = false;

        Camera.CollectActive(world, cameras);
        foreach (var camera in cameras)
        {
            var pass = NextPass(ref used);
            pass.Camera = camera;
            pass.Target = camera.targetTexture;
            pass.Width = camera.targetTexture?.Width ?? frame.ScreenWidth;
            pass.Height = camera.targetTexture?.Height ?? frame.ScreenHeight;
            pass.Clear = camera.clearFlags == CameraClearFlags.SolidColor ? camera.backgroundColor : null;
            pass.Transform = camera.WorldToTargetMatrix(pass.Width, pass.Height);
            if (pass.Target == null) screenCleared |= pass.Clear != null;
            DrawWorld(registry, camera, pass.List);
            pass.List.RemoveQuadsOutside(pass.Transform, pass.Width, pass.Height);
            frame.passes.Add(pass);
        }

        var ui = NextPass(ref used);
        ui.Camera = null;
        ui.Target = null;
        ui.Width = frame.ScreenWidth;
        ui.Height = frame.ScreenHeight;
        ui.Clear = screenCleared ? null : Color.black;
        ui.Transform = System.Numerics.Matrix3x2.Identity;
        DrawScreen(registry, ScreenEffects.Of(world), ui.List, ui.Width, ui.Height);
        frame.passes.Add(ui);
        cameras.Clear();
        return frame;
    }

    private RenderPass NextPass(ref int used)
    {
        if (used == pool.Count) pool.Add(new RenderPass());
        var pass = pool[used++];
        pass.List.Clear();
        return pass;
    }

    private void DrawWorld(DrawRegistry registry, Camera camera, DrawList list)
    {
        worldItems.Clear();
        var drawables = registry.World;
        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (!d.IsVisible || !camera.Sees(d.ObjectLayer)) continue;
            worldItems.Add((d, SortingLayers.ValueOf(d.SortingLayer), d.SortingOrder, d.SortY, d.InnerOrder, registry.WorldStamp(i)));
        }
        worldItems.Sort(CompareWorld);
        foreach (var item in worldItems)
        {
            try { item.d.Draw(list); }
            catch (Exception e) { Diagnostics.EngineLog.Error($"drawing failed: {e}"); }
        }
        worldItems.Clear();
    }

    /// <summary>Layer, then order, then higher y behind, then the inner order of a group's parts; equal keys keep registration order.</summary>
    internal static int CompareWorld((IWorldDrawable d, int layer, int order, float y, int inner, long joined) a, (IWorldDrawable d, int layer, int order, float y, int inner, long joined) b)
    {
        if (a.layer != b.layer) return a.layer.CompareTo(b.layer);
        if (a.order != b.order) return a.order.CompareTo(b.order);
        if (a.y != b.y) return b.y.CompareTo(a.y);
        if (a.inner != b.inner) return a.inner.CompareTo(b.inner);
        return a.joined.CompareTo(b.joined);
    }

    /// <summary>The order the given drawables draw in (for tests and tools).</summary>
    public static IReadOnlyList<IWorldDrawable> SortForDrawing(IReadOnlyList<IWorldDrawable> drawables)
    {
        var items = new List<(IWorldDrawable d, int layer, int order, float y, int inner, long joined)>();
        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            items.Add((d, SortingLayers.ValueOf(d.SortingLayer), d.SortingOrder, d.SortY, d.InnerOrder, i));
        }
        items.Sort(CompareWorld);
        return items.Select(x => x.d).ToArray();
    }

    private void DrawScreen(DrawRegistry registry, ScreenEffects effects, DrawList list, int w, int h)
    {
        screenItems.Clear();
        var drawables = registry.Screen;
        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (d.IsVisible) screenItems.Add((d, d.SortingOrder, registry.ScreenStamp(i)));
        }
        screenItems.Sort(CompareScreen);

        var slots = effects.Active;
        var placed = effectPlaced;
        placed.Clear();
        for (var s = 0; s < slots.Count; s++) placed.Add(false);
        for (var s = 0; s < slots.Count; s++)
        {
            if (slots[s].ScreenOrder != null) continue;
            list.Effect(slots[s].Effect);
            placed[s] = true;
        }
        foreach (var item in screenItems)
        {
            for (var s = 0; s < slots.Count; s++)
            {
                if (placed[s] || slots[s].ScreenOrder > item.order) continue;
                list.Effect(slots[s].Effect);
                placed[s] = true;
            }
            try { item.d.Draw(list, w, h); }
            catch (Exception e) { Diagnostics.EngineLog.Error($"drawing failed: {e}"); }
        }
        for (var s = 0; s < slots.Count; s++)
            if (!placed[s]) list.Effect(slots[s].Effect);
        screenItems.Clear();
    }

    private static int CompareScreen((IScreenDrawable d, int order, long joined) a, (IScreenDrawable d, int order, long joined) b) =>
        a.order != b.order ? a.order.CompareTo(b.order) : a.joined.CompareTo(b.joined);
}
