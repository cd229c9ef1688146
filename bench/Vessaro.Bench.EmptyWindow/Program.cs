using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vessaro.Bench.EmptyWindow;

/// <summary>
/// An empty window made the way the game makes its own (same size, profile and frame pacing): it clears
/// its first frame, shows it, prints "vessaro-startup first-frame" and closes. With `--hold` it prints
/// "vessaro-state reached empty" instead and goes on clearing and showing frames until it is closed,
/// printing "vessaro-state draw-calls 0 FRAMES" once a second with the frames shown in it: the yardstick
/// of the window-cost benchmark.
/// </summary>
public sealed class EmptyGame : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly bool hold;
    private bool shown;
    private readonly System.Diagnostics.Stopwatch clock = new();
    private int frames;

    public EmptyGame(bool hold = false)
    {
        this.hold = hold;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 45.0);
        Window.Title = "empty";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(16, 14, 22));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (shown)
        {
            frames++;
            if (clock.Elapsed.TotalSeconds < 1) return;
            Console.Out.WriteLine($"vessaro-state draw-calls 0 {frames}");
            Console.Out.Flush();
            frames = 0;
            clock.Restart();
            return;
        }
        shown = true;
        clock.Start();
        Console.Out.WriteLine(hold ? "vessaro-state reached empty" : "vessaro-startup first-frame");
        Console.Out.Flush();
        if (!hold) Exit();
    }

    public static void Main(string[] args)
    {
        using var game = new EmptyGame(args.Contains("--hold"));
        game.Run();
    }
}
