using System.Diagnostics;
using System.Globalization;
using Velmora.Desktop.Rendering;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// --bare-bench: how far the renderer is from the cheapest drawing of the same picture. The game
/// plays into a steady frame; then, with the game stopped, that frame's meshes, colours, textures
/// and world matrices are drawn the same number of frames by a plain Raylib loop (raylib's default
/// shader, no lighting, no shadow pass) and by the game's renderer with shadows on and off, in
/// turns of a few frames each (so that a slow spell of a shared machine falls on every loop alike),
/// paced to 60 frames a second like the game. Each figure is the work of a frame as
/// --fps-report counts it. The renderer's loops draw the world alone, as the bare loop does; a
/// last loop adds the canvases (the head-up display) to show what they cost on top.
/// </summary>
public sealed unsafe class BareRaylibBench
{
    public const int DefaultFrames = 1800;
    public const float DefaultSeconds = 8f;
    /// <summary>Frames each loop draws before the next one takes its turn.</summary>
    private const int Turn = 10;

    private readonly FrameRenderer _renderer;
    private readonly Engine _engine;
    private readonly int _frames;
    private readonly List<BareDraw> _draws = new();
    private Matrix4x4 _view, _projection;
    private Rl.Color _clear;
    private Rl.Material _plain;
    private readonly long _frameTicks = Stopwatch.Frequency / WindowRun.FramesPerSecond;

    public BareRaylibBench(FrameRenderer renderer, Engine engine, int frames)
    {
        _renderer = renderer;
        _engine = engine;
        _frames = frames;
    }

    /// <summary>Runs the loops and writes one line per loop, then the ratios.</summary>
    public void Run(TextWriter to)
    {
        _renderer.CaptureNextFrame(_draws);
        _renderer.Draw(_engine, false);
        (_view, _projection, _clear) = _renderer.CapturedCamera;
        if (_draws.Count == 0)
        {
            to.WriteLine("bare-bench: the frame drew no meshes (no camera?); nothing to compare.");
            return;
        }
        _plain = Rl.Raylib.LoadMaterialDefault();
        var bare = new FrameStats(_frames, 0);
        var on = new FrameStats(_frames, 0);
        var off = new FrameStats(_frames, 0);
        var full = new FrameStats(_frames, 0);
        Action drawBare = DrawBare, drawOn = () => DrawRenderer(true), drawOff = () => DrawRenderer(false), drawFull = () => DrawRenderer(true, canvases: true);
        for (int done = 0; done < _frames; done += Turn)
        {
            int n = Math.Min(Turn, _frames - done);
            Loop(bare, drawBare, n);
            Loop(on, drawOn, n);
            Loop(off, drawOff, n);
            Loop(full, drawFull, n);
        }
        _renderer.ShadowsOverride = null;
        _renderer.DrawCanvases = true;
        Rl.Raylib.UnloadMaterial(_plain);
        int triangles = 0, smoothDraws = 0, smoothTriangles = 0;
        foreach (var d in _draws)
        {
            triangles += d.Mesh.TriangleCount;
            if (!d.Smooth) continue;
            smoothDraws++;
            smoothTriangles += d.Mesh.TriangleCount;
        }
        to.WriteLine(Line("bare raylib loop     ", bare, _draws.Count, triangles));
        to.WriteLine(Line("renderer, shadows on ", on, -1, -1));
        to.WriteLine(Line("renderer, shadows off", off, -1, -1));
        to.WriteLine(Line("renderer, shadows on, with the canvases", full, -1, -1));
        to.WriteLine($"meshes with smooth normals: {smoothDraws} of {_draws.Count} draws, {smoothTriangles} of {triangles} triangles");
        to.WriteLine($"still shadow map drawn {_renderer.StillShadowRedraws - (_stillRedrawsStart ?? 0)} times in {on.Frames + full.Frames} frames with shadows");
        double b = bare.PercentileMilliseconds(50);
        to.WriteLine(string.Format(CultureInfo.InvariantCulture, "renderer / bare loop (median): shadows on {0:0.00}×, shadows off {1:0.00}×",
            on.PercentileMilliseconds(50) / b, off.PercentileMilliseconds(50) / b));
    }

    private string Line(string name, FrameStats stats, int draws, int triangles) => string.Format(CultureInfo.InvariantCulture,
        "{0}: frames {1}, median {2:0.00} ms, p99 {3:0.00} ms, draws {4}/frame, triangles {5}/frame, allocated {6} B/frame, gc {7}",
        name, stats.Frames, stats.PercentileMilliseconds(50), stats.PercentileMilliseconds(99),
        draws >= 0 ? draws : stats.DrawsPerFrame, triangles >= 0 ? triangles : stats.TrianglesPerFrame, stats.AllocatedPerFrame, stats.Collections);

    private void Loop(FrameStats stats, Action draw, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            draw();
            long end = Stopwatch.GetTimestamp();
            stats.Record(1, end - start, _lastDraws, _lastTriangles, GC.GetAllocatedBytesForCurrentThread() - allocated, GC.CollectionCount(0) - collections);
            // Paced as the game is: the rest of the frame's slot is waited out.
            double left = (_frameTicks - (Stopwatch.GetTimestamp() - start)) / (double)Stopwatch.Frequency;
            if (left > 0) Rl.Raylib.WaitTime(left);
        }
    }

    private int _lastDraws, _lastTriangles;
    private int? _stillRedrawsStart;

    private void DrawRenderer(bool shadows, bool canvases = false)
    {
        _renderer.DrawCanvases = canvases;
        if (shadows) _stillRedrawsStart ??= _renderer.StillShadowRedraws;
        _renderer.ShadowsOverride = shadows;
        _renderer.Draw(_engine, false);
        _lastDraws = _renderer.Draws;
        _lastTriangles = _renderer.Triangles;
    }

    /// <summary>The plain loop: clear, the 3D mode, one DrawMesh per part with raylib's default material.</summary>
    private void DrawBare()
    {
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(_clear);
        Rl.Raylib.BeginMode3D(new Rl.Camera3D(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY, 60f, Rl.CameraProjection.Perspective));
        // The game's own camera matrices, so that exactly the same pixels are covered.
        Rl.Rlgl.SetMatrixProjection(_projection);
        Rl.Rlgl.SetMatrixModelView(_view);
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.SetCullFace(0);
        bool depthMask = true;
        for (int i = 0; i < _draws.Count; i++)
        {
            var d = _draws[i];
            if (d.DepthWrite != depthMask)
            {
                Rl.Rlgl.DrawRenderBatchActive();
                if (d.DepthWrite) Rl.Rlgl.EnableDepthMask(); else Rl.Rlgl.DisableDepthMask();
                depthMask = d.DepthWrite;
            }
            _plain.Maps[0].Texture = d.Texture;
            _plain.Maps[0].Color = d.Color;
            Rl.Raylib.DrawMesh(d.Mesh, _plain, d.World);
        }
        Rl.Rlgl.EnableDepthMask();
        Rl.Raylib.EndMode3D();
        Rl.Rlgl.SetCullFace(1);
        Rl.Raylib.EndDrawing();
        _lastDraws = _draws.Count;
        _lastTriangles = 0;
        for (int i = 0; i < _draws.Count; i++) _lastTriangles += _draws[i].Mesh.TriangleCount;
    }
}

/// <summary>One mesh part as the renderer drew it in the main pass.</summary>
public readonly record struct BareDraw(Rl.Mesh Mesh, Matrix4x4 World, Rl.Color Color, Rl.Texture2D Texture, bool DepthWrite, bool Smooth = false);
