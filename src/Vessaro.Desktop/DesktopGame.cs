using Microsoft.Xna.Framework;
using Vessaro.Desktop.Hosting;
using Vessaro.Desktop.Rendering;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Desktop;

/// <summary>
/// The window: steps the world at a fixed 45 frames per second and draws it. The world's draw point
/// builds the frame's draw lists; the window's draw executes the latest of them and shows it.
/// Plug-in points: <see cref="Loaded"/> once the graphics device exists (input devices, audio
/// backend), <see cref="BeforeStep"/> before each world frame (feeding input), <see cref="Presented"/>
/// after each shown frame, <see cref="Closing"/> when the window closes. A frame whose draw lists are
/// those of the frame on screen is not drawn again: the window keeps showing it (the world still steps,
/// reads input and plays sound every frame), until the window is exposed, resized or its device reset.
/// </summary>
public sealed class DesktopGame : Game
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly GraphicsDeviceManager graphics;
    private readonly FrameRenderer frames = new();
    private RenderFrame? pending;
    private bool resizing;
    private readonly ShownFrame shown = new();
    private WindowExposure? exposure;
    private int keptFrames;

    /// <summary>Without the window's events to watch, a kept frame is drawn again after this many frames (a second).</summary>
    private const int RedrawUnwatchedAfter = 45;

    public World World { get; }
    public MonoGameBackend? Backend { get; private set; }
    public FontLibrary? Fonts { get; private set; }

    /// <summary>Runs once the graphics device and fonts are ready, before the first frame.</summary>
    public event Action<DesktopGame>? Loaded;

    /// <summary>
    /// Runs before each world frame with the number of the frame about to run (device polling; the
    /// world's own EarlyFrame hooks then run inside the frame).
    /// </summary>
    public event Action<int>? BeforeStep;

    /// <summary>Runs when the window is closing, before the drawing resources are released.</summary>
    public event Action<DesktopGame>? Closing;

    /// <summary>Runs after each frame has been handed to the window (the start-up benchmark's marks); not for a frame kept on screen.</summary>
    public event Action<DesktopGame>? Presented;

    /// <summary>Runs after each frame is drawn into the window's back buffer, before it is shown: what it shows can be read then.</summary>
    public event Action<DesktopGame>? Drawn;

    /// <summary>Runs for each frame not drawn because the window already shows what it would draw.</summary>
    public event Action<DesktopGame>? Kept;

    /// <summary>Frames not drawn since the last drawn one because they would have drawn what the window shows.</summary>
    public int KeptFrames => keptFrames;

    /// <summary>Draws the next frame even when it is the one on screen.</summary>
    public void Redraw() => shown.Invalidate();

    private TexturePrefetch? prefetch;
    private Task<FontLibrary>? fontsLoading;
    private readonly bool packagedOnly;

    /// <param name="world">The world to step and draw (the current one when null).</param>
    /// <param name="packagedOnly">Read the packaged font alone, never the data folder's copy (a second copy's window).</param>
    public DesktopGame(World? world = null, bool packagedOnly = false)
    {
        World = world ?? World.Current;
        this.packagedOnly = packagedOnly;
        // The window and device take a while to make: read the font and decode what the first frame shows meanwhile.
        prefetch = TexturePrefetch.Start(World);
        fontsLoading = Task.Run(LoadFonts);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DefaultWidth,
            PreferredBackBufferHeight = DefaultHeight,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = Microsoft.Xna.Framework.Graphics.GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(World.FixedStep);
        Window.AllowUserResizing = true;
        Window.Title = "Vessaro";
        IsMouseVisible = true;
        Window.ClientSizeChanged += OnResize;
        Screen.SetSize(DefaultWidth, DefaultHeight);
        // The game quits by asking the application; losing and regaining the focus pauses and resumes it.
        Application.quitRequested += Exit;
        Activated += (_, _) =>
        {
            shown.Invalidate();
            Application.NotifyPause(false);
        };
        Deactivated += (_, _) => Application.NotifyPause(true);
    }

    private FontLibrary LoadFonts() => packagedOnly ? FontLibrary.LoadPackaged() : FontLibrary.LoadDefault();

    protected override void LoadContent()
    {
        Fonts = fontsLoading?.GetAwaiter().GetResult() ?? LoadFonts();
        fontsLoading = null;
        Fonts.InstallMeasure();
        Backend = new MonoGameBackend(GraphicsDevice, Fonts) { DrawToBackBuffer = true };
        Backend.UsePrefetch(prefetch);
        prefetch = null;
        World.Draw = () => pending = frames.Build(World, Screen.width, Screen.height);
        exposure = new WindowExposure();
        Screen.SetSize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        try { Loaded?.Invoke(this); }
        catch (Exception e) { EngineLog.Error($"start-up hook failed: {e}"); }
        base.LoadContent();
    }

    private void OnResize(object? sender, EventArgs e)
    {
        if (resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return; // minimised
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
            Screen.SetSize(bounds.Width, bounds.Height);
            shown.Invalidate();
        }
        finally { resizing = false; }
    }

    protected override void Update(GameTime gameTime)
    {
        try { BeforeStep?.Invoke(World.Time.frameCount + 1); }
        catch (Exception e) { EngineLog.Error($"input hook failed: {e}"); }
        World.Step();
        base.Update(gameTime);
    }

    protected override bool BeginDraw()
    {
        if (!KeepsShownFrame()) return base.BeginDraw();
        try { Kept?.Invoke(this); }
        catch (Exception e) { EngineLog.Error($"kept-frame hook failed: {e}"); }
        return false;
    }

    /// <summary>The built frame draws what the window shows, and nothing has spoilt the window's image since.</summary>
    private bool KeepsShownFrame()
    {
        if (Backend == null || pending == null) return false;
        if (exposure is { Watching: true } watch ? watch.TakeSpoilt() : keptFrames >= RedrawUnwatchedAfter)
        {
            shown.Invalidate();
            return false;
        }
        if (!shown.Shows(pending, Backend.FirstShown(pending))) return false;
        keptFrames++;
        return true;
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (Backend != null)
        {
            // Before the first world frame there is nothing built yet: show the frame as it stands.
            Backend.Render(pending ??= frames.Build(World, Screen.width, Screen.height));
            Backend.Present(pp.BackBufferWidth, pp.BackBufferHeight);
            shown.Record(pending, Backend.FirstShown(pending));
            keptFrames = 0;
            try { Drawn?.Invoke(this); }
            catch (Exception e) { EngineLog.Error($"drawn-frame hook failed: {e}"); }
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        try { Presented?.Invoke(this); }
        catch (Exception e) { EngineLog.Error($"present hook failed: {e}"); }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Application.quitRequested -= Exit;
        try { Closing?.Invoke(this); }
        catch (Exception e) { EngineLog.Error($"closing hook failed: {e}"); }
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        World.Draw = null;
        pending = null;
        exposure?.Dispose();
        exposure = null;
        shown.Invalidate();
        Backend?.Dispose();
        Backend = null;
        Fonts?.Dispose();
        Fonts = null;
        base.UnloadContent();
    }
}
