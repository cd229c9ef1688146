using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vessaro.Engine;

namespace Vessaro.Desktop;

/// <summary>The window: steps the world at a fixed 45 frames per second and draws it.</summary>
public sealed class DesktopGame : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly World world;

    public DesktopGame()
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(World.FixedStep);
        Window.AllowUserResizing = true;
        Window.Title = "Vessaro";
        IsMouseVisible = true;
        world = World.Current;
    }

    protected override void Update(GameTime gameTime)
    {
        world.Step();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Microsoft.Xna.Framework.Color(16, 14, 22));
        base.Draw(gameTime);
    }
}
