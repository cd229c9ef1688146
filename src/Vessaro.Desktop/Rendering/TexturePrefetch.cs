using System.Collections.Concurrent;
using Vessaro.Engine;
using Vessaro.Engine.Particles;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Decodes the images the first frame will show on worker threads while the window and its graphics
/// device are still being made, so the first frame only uploads them. What the first frame does not
/// take is let go once it has been drawn.
/// </summary>
public sealed class TexturePrefetch
{
    internal readonly record struct Decoded(byte[] Pixels, int Width, int Height);

    private readonly ConcurrentDictionary<string, Task<Decoded?>> pending = new(StringComparer.Ordinal);

    /// <summary>Starts decoding the image files of every drawable of <paramref name="world"/> that is active now.</summary>
    public static TexturePrefetch Start(World world)
    {
        var prefetch = new TexturePrefetch();
        foreach (var go in world.Objects)
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.GetComponents<Component>())
            {
                var texture = c switch
                {
                    SpriteRenderer s => s.sprite?.Texture,
                    Image i => i.sprite?.Texture,
                    RawImage r => r.texture,
                    ParticleEmitter p => p.sprite?.Texture ?? p.texture,
                    _ => null,
                };
                if (texture is { SourcePath: { } path, IsRenderTarget: false })
                    prefetch.pending.GetOrAdd(path, p => Task.Run(() => PngPixels.Decode(p, out var w, out var h) is { } px ? new Decoded(px, w, h) : (Decoded?)null));
            }
        }
        return prefetch;
    }

    /// <summary>
    /// Whether this prefetch started on a file; if so, its decoded pixels (waiting for them if need be), null
    /// when they could not be decoded (already logged).
    /// </summary>
    internal bool TryTake(string path, out Decoded? decoded)
    {
        decoded = pending.TryRemove(path, out var task) ? task.GetAwaiter().GetResult() : null;
        return task != null;
    }

    /// <summary>Lets go of what was not taken.</summary>
    internal void Drop() => pending.Clear();

    public int Count => pending.Count;
}
