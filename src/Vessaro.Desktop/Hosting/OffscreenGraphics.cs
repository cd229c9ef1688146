using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Vessaro.Desktop.Rendering;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Rendering;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Desktop.Hosting;

/// <summary>
/// A graphics device without a visible window, for render checks and tools: it draws frames of a
/// world with the real backend and reads them back or saves them as PNG. All drawing runs on one
/// thread that owns the GL context (callers may be on any thread). One per process: use
/// <see cref="TryGet"/>. Without an X display it asks SDL for its offscreen (EGL) driver.
/// Frames are built on the drawing thread with real text metrics; the process-wide measuring is left
/// alone (see <see cref="UseRealTextMetrics"/> for a test thread that lays text out itself).
/// </summary>
public sealed class OffscreenGraphics
{
    private static readonly object Gate = new();
    private static OffscreenGraphics? shared;
    private static string? failure;

    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private HiddenGame? game;

    public MonoGameBackend Backend => game?.Backend ?? throw new InvalidOperationException("no device");
    public FontLibrary Fonts => game?.Fonts ?? throw new InvalidOperationException("no device");

    /// <summary>Why the device could not be made, when it could not.</summary>
    public static string? FailureReason => failure;

    private OffscreenGraphics()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "offscreen-gl" };
        thread.Start();
    }

    /// <summary>The process's offscreen device, made on first use; null with a reason when no GL device can be made here.</summary>
    public static OffscreenGraphics? TryGet(out string reason)
    {
        lock (Gate)
        {
            if (shared != null) { reason = string.Empty; return shared; }
            if (failure != null) { reason = failure; return null; }
            var g = new OffscreenGraphics();
            try
            {
                g.Invoke(() => { g.game = HiddenGame.Create(); return 0; });
                shared = g;
                reason = string.Empty;
                return g;
            }
            catch (Exception e)
            {
                var inner = e.GetBaseException();
                failure = $"no GL device could be made (DISPLAY '{Environment.GetEnvironmentVariable("DISPLAY")}', " +
                    $"SDL video driver '{Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "offscreen when no display"}'): " +
                    $"{inner.GetType().Name}: {inner.Message.TrimEnd('.')}. Run under xvfb-run, or install libegl1 and libegl-mesa0 for the offscreen driver.";
                EngineLog.Warning(failure);
                g.work.CompleteAdding();
                reason = failure;
                return null;
            }
        }
    }

    /// <summary>Runs work on the GL thread and returns its result (exceptions are passed on).</summary>
    public T Invoke<T>(Func<T> job)
    {
        if (Thread.CurrentThread == thread) return job();
        T result = default!;
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { result = job(); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (error != null) throw new InvalidOperationException(error.Message, error);
        return result;
    }

    private void Loop()
    {
        foreach (var job in work.GetConsumingEnumerable()) job();
    }

    /// <summary>Draws one frame of a world at the given size with the real backend; returns its pixels (rows from the top).</summary>
    public XColor[] Render(World world, int width, int height)
    {
        return Invoke(() =>
        {
            var frame = new FrameRenderer().Build(world, width, height);
            Backend.Render(frame);
            return Backend.ReadScene();
        });
    }

    /// <summary>Draws one frame of a world and saves it as a PNG file.</summary>
    public void RenderToPng(World world, int width, int height, string path)
    {
        Invoke(() =>
        {
            var frame = new FrameRenderer().Build(world, width, height);
            Backend.Render(frame);
            Backend.SaveScenePng(path);
            return 0;
        });
    }

    /// <summary>
    /// Shows the frame drawn last in the hidden window's back buffer at the given size, as a window shows
    /// its frame (a copy, or nothing when the backend drew straight into the back buffer), and waits until
    /// the device has done all the drawing. Allocates nothing on the drawing thread once the size is set.
    /// </summary>
    public void PresentAndWait(int width, int height)
    {
        if (Thread.CurrentThread != thread)
        {
            PresentAndWaitOnDrawingThread(width, height);
            return;
        }
        var pp = Backend.Device.PresentationParameters;
        if (pp.BackBufferWidth != width || pp.BackBufferHeight != height) game!.ResizeBackBuffer(width, height);
        Backend.Present(width, height);
        GlFinish.Wait();
    }

    private void PresentAndWaitOnDrawingThread(int width, int height) => Invoke(() => { PresentAndWait(width, height); return 0; });

    /// <summary>The pixels of the frame drawn last (rows from the top), for example by a stepping host's backend.</summary>
    public XColor[] ReadLastFrame() => Invoke(() => Backend.ReadScene());

    /// <summary>Saves the frame drawn last as a PNG file.</summary>
    public void SaveLastFrame(string path) => Invoke(() => { Backend.SaveScenePng(path); return 0; });

    /// <summary>Text size with the real fonts (safe from any thread).</summary>
    public System.Numerics.Vector2 Measure(string text, string font, float size) => Invoke(() => Fonts.Measure(text, font, size));

    /// <summary>Makes the calling thread measure text with the real fonts until disposed.</summary>
    public IDisposable UseRealTextMetrics() => TextMetrics.UseOnThisThread(Measure);

    /// <summary>A backend that executes frames on the GL thread (for a headless host that renders what it steps).</summary>
    public IRenderBackend AsBackend() => new Forwarder(this);

    private sealed class Forwarder(OffscreenGraphics g) : IRenderBackend
    {
        public void Render(RenderFrame frame) => g.Invoke(() => { g.Backend.Render(frame); return 0; });
    }

    private sealed class HiddenGame : Game
    {
        private readonly GraphicsDeviceManager graphics;
        public MonoGameBackend? Backend;
        public FontLibrary? Fonts;

        private HiddenGame()
        {
            graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 64,
                PreferredBackBufferHeight = 64,
                GraphicsProfile = Microsoft.Xna.Framework.Graphics.GraphicsProfile.HiDef,
            };
        }

        public void ResizeBackBuffer(int width, int height)
        {
            graphics.PreferredBackBufferWidth = Math.Max(1, width);
            graphics.PreferredBackBufferHeight = Math.Max(1, height);
            graphics.ApplyChanges();
        }

        public static HiddenGame Create()
        {
            UseOffscreenDriverWithoutDisplay();
            var game = new HiddenGame();
            ((IGraphicsDeviceManager)game.graphics).CreateDevice();
            game.Fonts = FontLibrary.LoadDefault();
            // Real metrics on the drawing thread only: tests elsewhere keep the process-wide measuring.
            TextMetrics.UseOnThisThread(game.Fonts.Measure);
            game.Backend = new MonoGameBackend(game.GraphicsDevice, game.Fonts);
            EngineLog.Info($"offscreen device: {game.GraphicsDevice.Adapter.Description}");
            return game;
        }
    }

    /// <summary>SDL reads its video driver from the process environment, which .NET does not write through to.</summary>
    private static void UseOffscreenDriverWithoutDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (hasDisplay || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return;
        setenv("SDL_VIDEODRIVER", "offscreen", 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
