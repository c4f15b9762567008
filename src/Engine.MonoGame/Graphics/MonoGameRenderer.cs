using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zolvane.Engine.MonoGame;

/// <summary>
/// Draws the engine's frame into a render target of the virtual screen size, then shows that target
/// letterboxed in the window. Screenshots read the render target back (the window's back buffer may read as
/// zeros on offscreen drivers).
/// </summary>
public sealed class MonoGameRenderer : IDisposable
{
    private readonly GraphicsDevice m_Device;
    private readonly SpriteBatch m_Present;
    private RenderTarget2D? m_Target;
    private Color32[]? m_Readback;

    public MonoGameRenderer(GraphicsDevice device)
    {
        m_Device = device ?? throw new ArgumentNullException(nameof(device));
        Textures = new TextureUploader(device);
        DrawLists = new DrawListRenderer(device, Textures);
        m_Present = new SpriteBatch(device);
    }

    public TextureUploader Textures { get; }

    public DrawListRenderer DrawLists { get; }

    /// <summary>The virtual screen's render target (null before the first frame).</summary>
    public RenderTarget2D? Target => m_Target;

    /// <summary>The device's counts (draws, primitives, textures, targets) for the last frame, presenting included.</summary>
    public GraphicsMetrics LastFrameMetrics { get; private set; }

    /// <summary>Draw calls of the draw list alone in the last frame.</summary>
    public int LastDrawCalls => DrawLists.DrawCalls;

    public void DrawFrame(DrawList list, Color clearColor, ResolutionPolicy policy)
    {
        var before = m_Device.Metrics;
        int w = policy.ScreenWidth, h = policy.ScreenHeight;
        EnsureTarget(w, h);

        m_Device.SetRenderTarget(m_Target);
        m_Device.Clear(new XnaColor(clearColor.r, clearColor.g, clearColor.b, 1f));
        DrawLists.Draw(list, w, h);
        m_Device.SetRenderTarget(null);

        m_Device.Clear(XnaColor.Black);
        var vp = policy.Viewport;
        var dest = new Rectangle((int)MathF.Round(vp.x), (int)MathF.Round(vp.y), (int)MathF.Round(vp.width), (int)MathF.Round(vp.height));
        m_Present.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        m_Present.Draw(m_Target, dest, XnaColor.White);
        m_Present.End();

        Textures.EndFrame();
        LastFrameMetrics = m_Device.Metrics - before;
    }

    private void EnsureTarget(int w, int h)
    {
        if (m_Target != null && m_Target.Width == w && m_Target.Height == h) return;
        m_Target?.Dispose();
        m_Target = new RenderTarget2D(m_Device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    /// <summary>The last frame's virtual screen as an engine texture (opaque), or null before the first frame.</summary>
    public Texture2D? ReadScreen()
    {
        if (m_Target == null) return null;
        int n = m_Target.Width * m_Target.Height;
        if (m_Readback == null || m_Readback.Length != n) m_Readback = new Color32[n];
        // Reading the target back does not always wait for its drawing to finish, so wait here.
        GpuSync.Finish();
        m_Target.GetData(m_Readback);
        var tex = new Texture2D(m_Target.Width, m_Target.Height) { name = "screenshot" };
        var dst = tex.RawPixels;
        for (int i = 0; i < n; i++)
        {
            var c = m_Readback[i];
            c.a = 255;
            dst[i] = c;
        }
        return tex;
    }

    /// <summary>Saves the last frame as PNG; false (and the reason) when there is no frame or the file cannot be written.</summary>
    public bool SaveScreenshot(string path, out string? error)
    {
        error = null;
        try
        {
            var tex = ReadScreen();
            if (tex == null) { error = "no frame has been drawn"; return false; }
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, tex.EncodeToPNG());
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        m_Present.Dispose();
        DrawLists.Dispose();
        Textures.Dispose();
        m_Target?.Dispose();
    }
}
