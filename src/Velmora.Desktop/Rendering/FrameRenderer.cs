using Velmora.Desktop.Fonts;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>One drawn frame: the world, the canvases with the busy spinner among them, then any screen captures asked for.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly GpuCache _cache = new();
    private int _scenesDrawn;
    private bool _firstFrameShown, _primitivesUploaded;
    private readonly WorldShader _shader;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly Log _log;

    public GameFont Font { get; }
    public int Draws { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>How often the shadow map of what stands still was drawn.</summary>
    public int StillShadowRedraws => _scene.StillShadowRedraws;
    /// <summary>Shadows on or off whatever the setting says (the bare-loop bench); null follows the setting.</summary>
    public bool? ShadowsOverride { get; set; }
    /// <summary>False leaves the canvases out (the bare-loop bench compares the world alone).</summary>
    public bool DrawCanvases { get; set; } = true;
    /// <summary>The camera of the last captured frame: view, projection and the clear colour.</summary>
    public (System.Numerics.Matrix4x4 View, System.Numerics.Matrix4x4 Projection, Rl.Color Clear) CapturedCamera => _scene.CapturedCamera;

    /// <summary>The next frame's main-pass draws are written into <paramref name="into"/> (the bare-loop bench).</summary>
    public void CaptureNextFrame(List<Hosting.BareDraw> into) => _scene.Capture = into;

    public FrameRenderer(Log log)
    {
        _log = log;
        Font = GameFont.Load(GameFont.DefaultPath, log);
        _shader = new WorldShader(log);
        _scene = new SceneRenderer(_cache, _shader, Font);
        _ui = new UiRenderer(_cache, Font);
    }

    /// <summary>A scene whose build allocated more than this gets a full collection before it is first drawn.</summary>
    public const long BuildGarbageBeforeCollect = 16L << 20;
    private long _allocatedAtCollect;

    public void Draw(Engine engine, bool busy)
    {
        int w = Rl.Raylib.GetScreenWidth(), h = Rl.Raylib.GetScreenHeight();
        if (engine.ScenesBuilt != _scenesDrawn) CollectBuildGarbage();
        _cache.BeginFrame();
        // The primitive shapes go up with the second frame, not on the way to the first (which
        // fetches any it draws itself).
        if (_firstFrameShown && !_primitivesUploaded)
        {
            _primitivesUploaded = true;
            _cache.UploadPrimitives();
        }
        _firstFrameShown = true;
        Rl.Raylib.BeginDrawing();
        _scene.ShadowsOn = ShadowsOverride ?? Velmora.Game.Progress.Prefs.ShadowsOnIn(engine.Store);
        _scene.MinScreenSize = Velmora.Game.Frontend.DetailSetting.IsHighIn(engine.Store) ? SceneRenderer.HighDetailScreenSize : SceneRenderer.LowDetailScreenSize;
        _scene.Draw(engine, w, h);
        if (DrawCanvases) _ui.Draw(engine, w, h, busy);
        Draws = _scene.Draws + (DrawCanvases ? _ui.Draws : 0);
        Triangles = _scene.Triangles;
        WriteCaptures(engine.Render, engine.DataDir);
        Rl.Raylib.EndDrawing();
        // The first frame of a new scene has touched what it draws; the last scene's meshes and
        // textures go now rather than after the cache's idle time.
        if (engine.ScenesBuilt != _scenesDrawn)
        {
            _scenesDrawn = engine.ScenesBuilt;
            _cache.ReleaseUnusedThisFrame();
            engine.Log.Info($"Scene {engine.SceneName}: {_cache.MeshCount} meshes and {_cache.TextureCount} textures on the GPU");
        }
    }

    /// <summary>A level's build leaves tens of megabytes of garbage that the collector would keep
    /// committed for the whole level, under the software renderer's own memory as the first frame
    /// fills it: collected and given back before that frame (about 8 ms on a frame that is long
    /// anyway), 14 MB off the window's peak. The start-up scene builds little and is not held up.</summary>
    private void CollectBuildGarbage()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _allocatedAtCollect < BuildGarbageBeforeCollect) return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _allocatedAtCollect = GC.GetTotalAllocatedBytes();
    }

    /// <summary>Reads the finished frame back and writes it where asked (raylib's own capture ignores folders).</summary>
    private void WriteCaptures(RenderWorld render, string dataDir)
    {
        if (render.PendingCaptures.Count == 0) return;
        // Text still queued in the batch would be missing from the picture.
        Rl.Rlgl.DrawRenderBatchActive();
        var image = Rl.Raylib.LoadImageFromScreen();
        try
        {
            while (render.PendingCaptures.Count > 0)
            {
                string asked = render.PendingCaptures.Dequeue();
                // A bare file name goes to the data folder, with the game's other files.
                string path = Path.GetFullPath(Path.GetDirectoryName(asked) is "" or null && dataDir != null ? Path.Combine(dataDir, asked) : asked);
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    if (Rl.Raylib.ExportImage(image, path))
                    {
                        render.WrittenCaptures.Add(path);
                        _log.Info($"Screenshot written: {path}");
                    }
                    else _log.Warning($"Screenshot could not be written to {path}.");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    _log.Warning($"Screenshot could not be written to {path}: {ex.Message}");
                }
            }
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _scene.Dispose();
        _shader.Dispose();
        _cache.Dispose();
        Font.Dispose();
    }
}
