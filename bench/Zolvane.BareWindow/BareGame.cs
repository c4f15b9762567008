using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zolvane.BareWindow;

/// <summary>
/// The yardstick of the start and memory probes: a MonoGame window of the game's default size and nothing
/// else. It writes <see cref="FirstFrameLine"/> once its first frame is presented, then keeps drawing for the
/// frames asked for and exits.
/// </summary>
public sealed class BareGame : Game
{
    public const string FirstFrameLine = "first frame presented";

    private readonly int m_Frames;
    private int m_Drawn;

    public BareGame(int frames)
    {
        m_Frames = Math.Max(1, frames);
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (++m_Drawn == 1) Console.WriteLine(FirstFrameLine);
        if (m_Drawn >= m_Frames) Exit();
    }
}
