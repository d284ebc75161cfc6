/*
 * Runs a bare MonoGame window that clears to one dark colour, and on the fourth draw copies the
 * back buffer to a PNG and ends the game loop, so Run returns.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// Usage: Lastlight.EmptyWindow PNG-FILE — opens a 1280x720 window, draws four frames and saves the last.
using var game = new EmptyWindow(args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "empty-window.png"));
game.Run();

internal sealed class EmptyWindow : Game
{
    private const int Frames = 4;
    private readonly string _file;
    private int _drawn;

    public EmptyWindow(string file)
    {
        _file = file;
        // The manager registers itself with the game as it is constructed, so no reference is
        // kept; without it Draw would have no GraphicsDevice.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1 / 60.0);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(18, 17, 20));
        base.Draw(gameTime);
        // Draws 1 to 3 stop here; the fourth goes on to save.
        if (++_drawn < Frames) return;
        var pp = GraphicsDevice.PresentationParameters;
        // One element per pixel of the actual back buffer, 921,600 at 1280x720.
        var pixels = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        GraphicsDevice.GetBackBufferData(pixels);
        using (var texture = new Texture2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight))
        using (var stream = File.Create(_file))
        {
            texture.SetData(pixels);
            texture.SaveAsPng(stream, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        Exit();
    }
}
