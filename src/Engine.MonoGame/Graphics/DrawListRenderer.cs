/*
 * Turns a draw list into indexed triangle draws on the graphics device. Draw uploads the whole
 * list's vertices and indices once, then walks the commands in order, setting clip, blend, texture
 * and sampler for each before drawing its slice of the index buffer. Textures come from the shared
 * TextureUploader, which may upload pixels in the middle of that walk. The caller must bind the
 * render target first and pass its size, since both the projection and the scissor conversion
 * depend on it.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Zolvane.Engine.MonoGame;

/// <summary>
/// Draws a draw list's commands in order into the current render target: one indexed draw per command, with its
/// texture, scissor and blend. Vertices go to the GPU as they are (screen pixels, lower-left origin).
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    /// <summary>
    /// A vertex is 20 bytes: position at 0, texture coordinate at 8, colour at 16. This must match
    /// the memory layout of the elements in DrawList.VertexArray, which are uploaded unconverted.
    /// </summary>
    private static readonly VertexDeclaration s_Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector2, VertexElementUsage.Position, 0),
        new VertexElement(8, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0),
        new VertexElement(16, VertexElementFormat.Color, VertexElementUsage.Color, 0));

    // Straight (not premultiplied) alpha; the destination's alpha only ever grows, so an opaque target stays opaque.
    private static readonly BlendState s_AlphaBlend = new()
    {
        Name = "Zolvane.Alpha",
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };

    /// <summary>
    /// Adds the source colour scaled by its alpha and leaves the target's alpha alone: 0.8 at alpha
    /// 0.5 over 0.3 gives 0.7.
    /// </summary>
    private static readonly BlendState s_AdditiveBlend = new()
    {
        Name = "Zolvane.Additive",
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    /// <summary>
    /// Neither state culls, so a triangle's winding order does not matter, for example in mirrored
    /// quads.
    /// </summary>
    private static readonly RasterizerState s_NoClip = new() { Name = "Zolvane.NoClip", CullMode = CullMode.None, ScissorTestEnable = false };
    private static readonly RasterizerState s_Clip = new() { Name = "Zolvane.Clip", CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice m_Device;
    private readonly BasicEffect m_Effect;
    private DynamicVertexBuffer? m_Vertices;
    private DynamicIndexBuffer? m_Indices;

    public DrawListRenderer(GraphicsDevice device, TextureUploader textures)
    {
        m_Device = device ?? throw new ArgumentNullException(nameof(device));
        Textures = textures ?? throw new ArgumentNullException(nameof(textures));
        m_Effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            FogEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    public TextureUploader Textures { get; }

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws <paramref name="list"/> into the bound target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(DrawList list, int width, int height)
    {
        DrawCalls = 0;
        var commands = list.Commands;
        if (commands.Count == 0 || list.IndexCount == 0) return;
        Upload(list);

        // One unit is one pixel with y pointing up, so vertices need no conversion.
        m_Effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);
        // Without a depth test, later commands cover earlier ones.
        m_Device.DepthStencilState = DepthStencilState.None;
        m_Device.SetVertexBuffer(m_Vertices);
        m_Device.Indices = m_Indices;

        XnaTexture? boundTexture = null;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (cmd.IndexCount <= 0) continue;
            if (cmd.Clip is { } clip)
            {
                var scissor = ToScissor(clip, width, height);
                // A clip wholly outside the target clamps to an empty rectangle, so the command is
                // skipped and not counted.
                if (scissor.Width <= 0 || scissor.Height <= 0) continue;
                m_Device.RasterizerState = s_Clip;
                m_Device.ScissorRectangle = scissor;
            }
            else
            {
                m_Device.RasterizerState = s_NoClip;
            }
            m_Device.BlendState = cmd.Blend == BlendMode.Additive ? s_AdditiveBlend : s_AlphaBlend;

            var engineTexture = cmd.Texture ?? Texture2D.whiteTexture;
            // Asked for every command, even when the texture repeats, because this call also
            // uploads changed pixels.
            var texture = Textures.Get(engineTexture);
            if (!ReferenceEquals(texture, boundTexture))
            {
                m_Effect.Texture = texture;
                boundTexture = texture;
            }
            m_Effect.CurrentTechnique.Passes[0].Apply();
            // Set after Apply, so that no sampler state set by the pass can replace it.
            m_Device.SamplerStates[0] = SamplerFor(engineTexture);
            // The base vertex is 0, so indices count from the start of the whole list, not of the
            // command. The division drops an incomplete triangle: 7 indices draw 2.
            m_Device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, cmd.IndexStart, cmd.IndexCount / 3);
            DrawCalls++;
        }
    }

    /// <summary>
    /// Buffers only grow, and a replaced one is disposed first, so Draw must bind them after this
    /// call. Discard lets the driver supply fresh storage instead of waiting for draws still
    /// reading the old contents.
    /// </summary>
    private void Upload(DrawList list)
    {
        int vc = list.VertexCount, ic = list.IndexCount;
        if (m_Vertices == null || m_Vertices.VertexCount < vc)
        {
            m_Vertices?.Dispose();
            m_Vertices = new DynamicVertexBuffer(m_Device, s_Declaration, Grow(m_Vertices?.VertexCount ?? 0, vc), BufferUsage.WriteOnly);
        }
        if (m_Indices == null || m_Indices.IndexCount < ic)
        {
            m_Indices?.Dispose();
            m_Indices = new DynamicIndexBuffer(m_Device, IndexElementSize.ThirtyTwoBits, Grow(m_Indices?.IndexCount ?? 0, ic), BufferUsage.WriteOnly);
        }
        m_Vertices.SetData(list.VertexArray, 0, vc, SetDataOptions.Discard);
        m_Indices.SetData(list.IndexArray, 0, ic, SetDataOptions.Discard);
    }

    private static int Grow(int current, int needed)
    {
        // Doubling from at least 4096 keeps reallocation rare: a need of 5000 gives 8192, and a
        // later need of 20000 gives 32768.
        int n = Math.Max(current, 4096);
        while (n < needed) n *= 2;
        return n;
    }

    /// <summary>A lower-left-origin clip in pixels as the device's top-left-origin scissor, inside the target.</summary>
    internal static Rectangle ToScissor(Rect clip, int width, int height)
    {
        // Edges are rounded, not sizes, so clips that share an edge meet without a gap or overlap.
        // The y axis is then flipped: in a target 960 high, a clip from y 100 to 300 starts at 960
        // - 300 = 660 and is 200 high.
        int x0 = Math.Clamp((int)MathF.Round(clip.xMin), 0, width);
        int x1 = Math.Clamp((int)MathF.Round(clip.xMax), 0, width);
        int y0 = Math.Clamp((int)MathF.Round(clip.yMin), 0, height);
        int y1 = Math.Clamp((int)MathF.Round(clip.yMax), 0, height);
        return new Rectangle(x0, height - y1, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Any filter other than Point samples linearly, and any wrap mode other than Repeat clamps.
    /// </summary>
    private static SamplerState SamplerFor(Texture2D t) => (t.filterMode, t.wrapMode) switch
    {
        (FilterMode.Point, WrapMode.Repeat) => SamplerState.PointWrap,
        (FilterMode.Point, _) => SamplerState.PointClamp,
        (_, WrapMode.Repeat) => SamplerState.LinearWrap,
        _ => SamplerState.LinearClamp,
    };

    /// <summary>
    /// Textures is left alone: it was passed in, and its creator disposes it.
    /// </summary>
    public void Dispose()
    {
        m_Effect.Dispose();
        m_Vertices?.Dispose();
        m_Indices?.Dispose();
    }
}
