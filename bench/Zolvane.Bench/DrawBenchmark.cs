using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework.Graphics;
using Zolvane.Engine;
using Zolvane.Engine.MonoGame;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zolvane.Bench;

/// <summary>
/// One frame of 3,000 sprites, 400 UI images and 50 texts (<see cref="DrawScene"/>) through the engine and the
/// MonoGame backend (engine frame, then <see cref="DrawListRenderer"/> into a render target), side by side with a
/// raw SpriteBatch loop drawing the same quads from the same GPU textures in the same order.
/// Needs a graphics device: run it with SDL_VIDEODRIVER=offscreen (Mesa, no display), e.g.
/// <c>SDL_VIDEODRIVER=offscreen dotnet run -c Release --project bench/Zolvane.Bench -- --filter '*Draw*'</c>.
/// <see cref="TargetScale"/> 1 draws into a 1080 × 1920 target; 0.1 draws the same quads scaled into 108 × 192, so
/// that a software rasteriser's fill work (Mesa's llvmpipe on machines without a GPU) no longer hides the CPU cost
/// of submitting them. The extra columns come from 300 more frames measured after the run: the main thread's CPU
/// time; its part before anything reaches GL (the engine frame without the backend's draw; SpriteBatch's Begin and
/// Draw calls without End), which is what a hardware driver would leave; the whole process's CPU time (the
/// rasteriser's threads included); draw calls and managed bytes allocated per frame.
/// </summary>
[Config(typeof(DrawBenchmarkConfig))]
public class DrawBenchmark
{
    private const int Width = 1080, Height = 1920;
    private const int MeasuredFrames = 300;

    [Params(1f, 0.1f)]
    public float TargetScale { get; set; }

    private struct Quad
    {
        public XnaTexture Texture;
        public XnaVector2 Position;
        public XnaRectangle Source;
        public XnaVector2 Scale;
        public XnaColor Color;
    }

    private OffscreenDevice m_Offscreen = null!;
    private GraphicsDevice m_Device = null!;
    private RenderTarget2D m_Target = null!;
    private TextureUploader m_Textures = null!;
    private DrawListRenderer m_DrawLists = null!;
    private SpriteBatch m_Batch = null!;
    private DrawScene m_Scene = null!;
    private Quad[] m_Quads = Array.Empty<Quad>();

    [GlobalSetup]
    public void Setup()
    {
        m_Offscreen = new OffscreenDevice();
        m_Device = m_Offscreen.Device;
        m_Target = new RenderTarget2D(m_Device, (int)MathF.Round(Width * TargetScale), (int)MathF.Round(Height * TargetScale), false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        m_Textures = new TextureUploader(m_Device);
        m_DrawLists = new DrawListRenderer(m_Device, m_Textures);
        m_Batch = new SpriteBatch(m_Device);
        m_Scene = new DrawScene();
        for (int i = 0; i < 5; i++) EngineFrame();
        m_Quads = QuadsOf(m_Scene.Frames.DrawList);
        var engine = ReadTarget();
        for (int i = 0; i < 5; i++) RawSpriteBatch();
        var raw = ReadTarget();
        int differing = 0;
        for (int i = 0; i < raw.Length; i++)
            if (Math.Abs(raw[i].R - engine[i].R) > 8 || Math.Abs(raw[i].G - engine[i].G) > 8 || Math.Abs(raw[i].B - engine[i].B) > 8) differing++;
        Console.WriteLine($"// Renderer: {m_Offscreen.Renderer}; {m_Quads.Length} quads, {m_Scene.Frames.CommandCount} draw commands; " +
                          $"pictures differ in {100.0 * differing / raw.Length:F2}% of pixels");
    }

    private XnaColor[] ReadTarget()
    {
        var pixels = new XnaColor[m_Target.Width * m_Target.Height];
        m_Target.GetData(pixels);
        return pixels;
    }

    /// <summary>The draw list's quads (every mesh in the scene is one) as SpriteBatch draws: top-left origin, source rectangle in pixels.</summary>
    private Quad[] QuadsOf(DrawList list)
    {
        var quads = new List<Quad>(list.IndexCount / 6);
        var v = list.Vertices;
        var idx = list.Indices;
        foreach (var cmd in list.Commands)
        {
            var texture = m_Textures.Get(cmd.Texture);
            for (int k = cmd.IndexStart; k < cmd.IndexStart + cmd.IndexCount; k += 6)
            {
                var a = v[idx[k]];
                var c = v[idx[k + 2]];
                float x0 = MathF.Min(a.Position.X, c.Position.X), x1 = MathF.Max(a.Position.X, c.Position.X);
                float y0 = MathF.Min(a.Position.Y, c.Position.Y), y1 = MathF.Max(a.Position.Y, c.Position.Y);
                float u0 = MathF.Min(a.Uv.X, c.Uv.X), u1 = MathF.Max(a.Uv.X, c.Uv.X);
                float v0 = MathF.Min(a.Uv.Y, c.Uv.Y), v1 = MathF.Max(a.Uv.Y, c.Uv.Y);
                var source = new XnaRectangle((int)MathF.Round(u0 * texture.Width), (int)MathF.Round(v0 * texture.Height),
                    Math.Max(1, (int)MathF.Round((u1 - u0) * texture.Width)), Math.Max(1, (int)MathF.Round((v1 - v0) * texture.Height)));
                quads.Add(new Quad
                {
                    Texture = texture,
                    Position = new XnaVector2(x0, Height - y1),
                    Source = source,
                    Scale = new XnaVector2((x1 - x0) / source.Width, (y1 - y0) / source.Height),
                    Color = new XnaColor(a.Color.r, a.Color.g, a.Color.b, a.Color.a),
                });
            }
        }
        return quads.ToArray();
    }

    [Benchmark(Baseline = true)]
    public void RawSpriteBatch()
    {
        m_Device.SetRenderTarget(m_Target);
        m_Device.Clear(XnaColor.Black);
        BatchQuads();
        m_Batch.End();
        m_Device.SetRenderTarget(null);
    }

    /// <summary>Begin and the Draw calls: SpriteBatch's own work before End hands the batch to GL.</summary>
    private void BatchQuads()
    {
        m_Batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone,
            null, Microsoft.Xna.Framework.Matrix.CreateScale(TargetScale, TargetScale, 1f));
        var quads = m_Quads;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            m_Batch.Draw(q.Texture, q.Position, q.Source, q.Color, 0f, XnaVector2.Zero, q.Scale, SpriteEffects.None, 0f);
        }
    }

    [Benchmark]
    public void EngineFrame()
    {
        m_Scene.Host.Step();
        m_Device.SetRenderTarget(m_Target);
        m_Device.Clear(XnaColor.Black);
        m_DrawLists.Draw(m_Scene.Frames.DrawList, Width, Height);
        m_Device.SetRenderTarget(null);
        m_Textures.EndFrame();
    }

    [GlobalCleanup(Target = nameof(RawSpriteBatch))]
    public void CleanupRaw()
    {
        Measure(nameof(RawSpriteBatch), RawSpriteBatch, RawBeforeGl);
        Dispose();
    }

    [GlobalCleanup(Target = nameof(EngineFrame))]
    public void CleanupEngine()
    {
        Measure(nameof(EngineFrame), EngineFrame, EngineBeforeGl);
        Dispose();
    }

    /// <summary>Thread CPU nanoseconds of one raw frame's work before End.</summary>
    private long RawBeforeGl()
    {
        m_Device.SetRenderTarget(m_Target);
        long start = ThreadCpu.Nanoseconds();
        BatchQuads();
        long spent = ThreadCpu.Nanoseconds() - start;
        m_Batch.End();
        m_Device.SetRenderTarget(null);
        return spent;
    }

    /// <summary>Thread CPU nanoseconds of one engine frame without the backend's draw.</summary>
    private long EngineBeforeGl()
    {
        long start = ThreadCpu.Nanoseconds();
        m_Scene.Host.Step();
        return ThreadCpu.Nanoseconds() - start;
    }

    private void Measure(string name, Action frame, Func<long> beforeGl)
    {
        beforeGl();
        long beforeGlTotal = 0;
        for (int i = 0; i < MeasuredFrames; i++) beforeGlTotal += beforeGl();
        frame();
        var process = System.Diagnostics.Process.GetCurrentProcess();
        var processBefore = process.TotalProcessorTime;
        long threadBefore = ThreadCpu.Nanoseconds();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var metricsBefore = m_Device.Metrics;
        for (int i = 0; i < MeasuredFrames; i++) frame();
        var metrics = m_Device.Metrics - metricsBefore;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        long thread = ThreadCpu.Nanoseconds() - threadBefore;
        process.Refresh();
        var processTime = process.TotalProcessorTime - processBefore;
        DrawMetrics.Write(DrawMetrics.KeyOf(name, TargetScale), new Dictionary<string, string>
        {
            [DrawMetrics.ThreadCpu] = $"{thread / 1000.0 / MeasuredFrames:F1} μs",
            [DrawMetrics.BeforeGl] = $"{beforeGlTotal / 1000.0 / MeasuredFrames:F1} μs",
            [DrawMetrics.ProcessCpu] = $"{processTime.TotalMicroseconds / MeasuredFrames:F1} μs",
            [DrawMetrics.DrawCalls] = $"{(double)metrics.DrawCount / MeasuredFrames:0.#}",
            [DrawMetrics.BytesPerFrame] = $"{(double)bytes / MeasuredFrames:0.#} B",
        });
    }

    private void Dispose()
    {
        m_Scene.Dispose();
        m_Batch.Dispose();
        m_DrawLists.Dispose();
        m_Textures.Dispose();
        m_Target.Dispose();
        m_Offscreen.Dispose();
    }
}
