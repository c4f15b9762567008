using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zolvane.Bench;

/// <summary>
/// A graphics device from a hidden MonoGame game that never runs its loop. Under SDL_VIDEODRIVER=offscreen it
/// is a real OpenGL device (Mesa) with no display; draw into render targets, the back buffer reads as zeros.
/// </summary>
internal sealed class OffscreenDevice : IDisposable
{
    private readonly Game m_Game;

    public OffscreenDevice()
    {
        m_Game = new Game();
        var manager = new GraphicsDeviceManager(m_Game)
        {
            PreferredBackBufferWidth = 64,
            PreferredBackBufferHeight = 64,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = false,
        };
        ((IGraphicsDeviceManager)manager).CreateDevice();
        Device = manager.GraphicsDevice ?? throw new InvalidOperationException("No graphics device (run with SDL_VIDEODRIVER=offscreen)");
    }

    public GraphicsDevice Device { get; }

    /// <summary>The OpenGL renderer's name (e.g. "llvmpipe ..." for Mesa's software rasteriser), asked through SDL.</summary>
    public string Renderer
    {
        get
        {
            try
            {
                var get = SDL_GL_GetProcAddress("glGetString");
                if (get == IntPtr.Zero) return "unknown";
                var glGetString = Marshal.GetDelegateForFunctionPointer<GetString>(get);
                return Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "unknown";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return "unknown";
            }
        }
    }

    private const int GlRenderer = 0x1F01;

    private delegate IntPtr GetString(int name);

    [DllImport("libSDL2-2.0.so.0")]
    private static extern IntPtr SDL_GL_GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string proc);

    public void Dispose() => m_Game.Dispose();
}
