using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vessaro.Bench.EmptyWindow;

/// <summary>
/// An empty window made the way the game makes its own (same size, profile and frame pacing): it clears
/// its first frame, shows it, prints "vessaro-startup first-frame" and closes.
/// </summary>
public sealed class EmptyGame : Game
{
    private readonly GraphicsDeviceManager graphics;

    public EmptyGame()
    {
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
        Console.Out.WriteLine("vessaro-startup first-frame");
        Console.Out.Flush();
        Exit();
    }

    public static void Main()
    {
        using var game = new EmptyGame();
        game.Run();
    }
}
