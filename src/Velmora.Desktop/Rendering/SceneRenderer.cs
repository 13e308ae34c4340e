/*
 * Draws one frame of the world in a fixed order of passes. Draw reads the camera into fields,
 * decides whether the sun casts shadows, and lets Collect sort the renderers into four arrays:
 * opaque, transparent, moving casters and still casters. The shadow maps are drawn next, then
 * opaque meshes, sky, transparent meshes, sprites and text, and the 2D matrices are put back at
 * the end. Visible and Collect rely on the camera fields, and Collect also on the shadow decision,
 * so SetUpCamera and PlaceShadow must run before them. Arrays, lists and layouts are kept between
 * frames and reused.
 */
using Velmora.Desktop.Fonts;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Draws the world as the active camera of the highest depth sees it: meshes through the one
/// shader (opaque near to far, then transparent far to near), sprite displays by sorting order (then creation order),
/// and world text. What lies behind the camera, outside its view or past its far plane is skipped.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public Matrix4x4 World;
        /// <summary>
        /// Squared distance from the camera to the centre of the bounding sphere; squares sort the
        /// same way, so no root is taken. Shadow casters leave it at zero because they are not
        /// sorted.
        /// </summary>
        public float Distance;
    }

    // Delegates made once: sorting with a comparer object would wrap it in a new delegate every frame.
    private static readonly Comparison<DrawItem> ByNearest = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> ByFarthest = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly GpuCache _cache;
    private readonly WorldShader _shader;
    private readonly GameFont _font;
    /// <summary>
    /// The four arrays grow in Add and do not shrink. Only the entries below the matching count
    /// belong to this frame; those above it are left over from earlier ones.
    /// </summary>
    private DrawItem[] _opaque = new DrawItem[1024];
    private DrawItem[] _transparent = new DrawItem[256];
    private DrawItem[] _casters = new DrawItem[1024];
    private DrawItem[] _stillCasters = new DrawItem[1024];
    private int _casterCount, _stillCasterCount;
    /// <summary>
    /// Sums up the set of still casters, rebuilt by each Collect; the still map is drawn again when
    /// the shadow map finds it needs to for this value.
    /// </summary>
    private long _stillSignature;

    /// <summary>Where a caster stood last frame, and for how many frames it has not moved.</summary>
    private struct Motion
    {
        public Matrix4x4 World;
        /// <summary>
        /// A mesh edited in place keeps its matrix, so a new version also counts as movement.
        /// </summary>
        public int MeshVersion;
        public int StillFrames;
        /// <summary>
        /// The value of _frame when the caster was last examined; ForgetGoneMotion takes any other
        /// value to mean it is gone.
        /// </summary>
        public long SeenFrame;
    }

    /// <summary>Frames a caster must stand still before it joins the still shadow map.</summary>
    private const int StillAfterFrames = 30;
    private readonly Dictionary<MeshRenderer, Motion> _motion = new(1024);
    private readonly List<MeshRenderer> _goneMotion = new();
    private long _frame;
    private ShadowMap _shadowMap;
    /// <summary>
    /// Decided anew each frame by PlaceShadow. While true, _shadowMap is not null and is valid,
    /// which DrawShadowMap and SetUpLight depend on.
    /// </summary>
    private bool _shadowing;
    private readonly SkyDome _sky = new();
    /// <summary>
    /// Made when the renderer is constructed, so raylib's window must already be open by then.
    /// </summary>
    private Rl.Material _plain = Rl.Raylib.LoadMaterialDefault();
    private readonly List<SpriteRenderer> _sprites = new(64);
    private int _opaqueCount, _transparentCount;
    private readonly Matrix4x4[] _projectorMatrices = new Matrix4x4[WorldShader.MaxProjectors];
    private readonly System.Numerics.Vector4[] _projectorColors = new System.Numerics.Vector4[WorldShader.MaxProjectors];
    private readonly Dictionary<TextMesh, TextLayout> _worldText = new();
    private readonly List<TextMesh> _goneText = new();
    private readonly Rl.Texture2D _white;

    // The camera of the frame being drawn.
    private Vector3 _camPos;
    /// <summary>
    /// The camera's rotation with its vector part negated, which for a unit quaternion is the
    /// inverse.
    /// </summary>
    private Quaternion _camInverse;
    /// <summary>
    /// The tangents are set only for a perspective camera and the half sizes only for an
    /// orthographic one. The other pair keeps old values, so test _ortho before reading either.
    /// </summary>
    private float _near, _far, _tanX, _tanY, _halfW, _halfH;
    private bool _ortho;

    /// <summary>
    /// Counts shadow draws, sprites and texts as well as mesh parts, while Triangles counts only
    /// the mesh parts of the main pass and the sky.
    /// </summary>
    public int Draws { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>
    /// Renderers rejected by the view or by their small size; those inactive, empty or outside
    /// their draw range are not counted.
    /// </summary>
    public int Culled { get; private set; }
    /// <summary>Draw the sun's shadows (the "Shadows" setting).</summary>
    public bool ShadowsOn { get; set; } = true;
    /// <summary>A mesh whose bounding sphere looks smaller than this (radius over distance) is left
    /// undrawn: a speck costs a draw call and shows nothing. The "Detail" setting chooses it.</summary>
    public float MinScreenSize { get; set; } = HighDetailScreenSize;
    /// <summary>
    /// At 0.0025 a sphere of radius 1 disappears beyond 400 units; at the low setting of 0.008 it
    /// disappears beyond 125.
    /// </summary>
    public const float HighDetailScreenSize = 0.0025f;
    public const float LowDetailScreenSize = 0.008f;
    public int ShadowCasters => _casterCount + _stillCasterCount;
    /// <summary>How often the still casters' shadow map was drawn.</summary>
    public int StillShadowRedraws => _shadowMap?.StillRedraws ?? 0;
    /// <summary>When set, the next frame's main-pass draws are added to it, then it is cleared.</summary>
    public List<Hosting.BareDraw> Capture { get; set; }
    /// <summary>
    /// Written only in a frame that has both a camera and a Capture list; otherwise it keeps its
    /// earlier value.
    /// </summary>
    public (Matrix4x4 View, Matrix4x4 Projection, Rl.Color Clear) CapturedCamera { get; private set; }
    /// <summary>
    /// Follows the depth mask during the mesh passes so that captured draws record whether they
    /// wrote depth. Change it together with the mask.
    /// </summary>
    private bool _depthWrite = true;

    public SceneRenderer(GpuCache cache, WorldShader shader, GameFont font)
    {
        _cache = cache;
        _shader = shader;
        _font = font;
        _white = new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Returns the camera used, or null when there is none; in that case the screen is cleared to
    /// black and Capture stays set for a later frame.
    /// </summary>
    public Camera Draw(Engine engine, int width, int height)
    {
        Draws = 0;
        Triangles = 0;
        Culled = 0;
        var render = engine.Render;
        var cam = render.MainCamera;
        if (cam == null)
        {
            Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
            return null;
        }
        SetUpCamera(cam, width, height, out var view, out var proj);
        // Batched shapes are drawn with the matrices in force when the batch is flushed, so
        // whatever is waiting must go out before those matrices change.
        Rl.Rlgl.DrawRenderBatchActive();
        // The 2D matrices the canvases are drawn with afterwards; the shadow pass changes them too.
        var savedProjection = Rl.Rlgl.GetMatrixProjection();
        var savedModelView = Rl.Rlgl.GetMatrixModelview();
        var sun = LightModel.Sun(render);
        // Must precede Collect, which asks the placed shadow map whether it reaches each caster.
        PlaceShadow(sun, cam);
        Collect(render);
        // Needs the casters from Collect, and must finish before the camera's matrices are loaded
        // below because it changes them.
        if (_shadowing) DrawShadowMap(width, height);

        var clear = cam.clearFlags == CameraClearFlags.Skybox || render.Settings.skyDome ? render.Settings.skyColor : cam.backgroundColor;
        Rl.Raylib.ClearBackground(ToRl(clear));
        if (Capture != null) CapturedCamera = (view, proj, ToRl(clear));
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetMatrixProjection(proj);
        Rl.Rlgl.SetMatrixModelView(view);
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableBackfaceCulling();
        // The engine's front faces wind clockwise on screen; OpenGL calls those back faces.
        Rl.Rlgl.SetCullFace(0);

        SetUpLight(render, sun);
        SetUpProjectors(render);
        _shader.Apply();
        DrawMeshes(render.Settings.skyDome ? sun : null, render.Settings);
        // Sprites and text show from both sides, so a flipped or mirrored quad does not vanish.
        // They still test depth, so nearer opaque meshes hide them, but they write none and are
        // layered by drawing order alone.
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthMask();
        DrawSprites(render);
        DrawWorldText(render);
        // The sprite and text quads are still waiting in the batch; they must be drawn while the
        // camera's matrices and the closed depth mask are in force.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
        UnbindExtraTextures();
        Capture = null;

        Rl.Rlgl.SetMatrixProjection(savedProjection);
        Rl.Rlgl.SetMatrixModelView(savedModelView);
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.SetCullFace(1);
        Rl.Rlgl.EnableBackfaceCulling();
        return cam;
    }

    private void SetUpCamera(Camera cam, int width, int height, out Matrix4x4 view, out Matrix4x4 proj)
    {
        var t = cam.transform;
        _camPos = t.position;
        var rot = t.rotation;
        _camInverse = new Quaternion(-rot.x, -rot.y, -rot.z, rot.w);
        // A height of zero would divide by zero, so it falls back to 16:9.
        float aspect = height > 0 ? width / (float)height : 16f / 9f;
        // Near is kept positive and far at least 0.01 beyond it, because the projection matrices
        // divide by their difference.
        _near = MathF.Max(0.01f, cam.nearClipPlane);
        _far = MathF.Max(_near + 0.01f, cam.farClipPlane);
        _ortho = cam.orthographic;
        view = Mat.View(_camPos, rot);
        if (_ortho)
        {
            _halfH = MathF.Max(0.001f, cam.orthographicSize);
            _halfW = _halfH * aspect;
            proj = Mat.Orthographic(_halfW, _halfH, _near, _far);
        }
        else
        {
            // Degrees times π / 360 is half the angle in radians: 60° gives tan 30° = 0.577, and
            // at 16:9 _tanX is 1.026. The clamp keeps the half angle short of 90°, where the
            // tangent has no bound.
            _tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
            _tanX = _tanY * aspect;
            proj = Mat.Perspective(Math.Clamp(cam.fieldOfView, 1f, 179f), aspect, _near, _far);
        }
    }

    /// <summary>False for a bounding sphere wholly behind, beyond or beside the view.</summary>
    private bool Visible(Vector3 centre, float radius)
    {
        // Camera space with +Z forward, without the mirror that Mat.View applies, so depths here
        // are positive in front.
        var v = _camInverse * (centre - _camPos);
        if (v.z + radius < _near || v.z - radius > _far) return false;
        if (_ortho)
            return MathF.Abs(v.x) <= _halfW + radius && MathF.Abs(v.y) <= _halfH + radius;
        // Dividing by these lengths turns the offset from a side plane into a true distance. With
        // _tanX = 1, a centre at x = 5, z = 3 lies (5 - 3) / 1.414 = 1.41 outside: radius 1 is
        // rejected, radius 2 kept. A sphere just off a corner can pass both tests, which only
        // costs a draw.
        float nx = MathF.Sqrt(1f + _tanX * _tanX), ny = MathF.Sqrt(1f + _tanY * _tanY);
        if ((MathF.Abs(v.x) - v.z * _tanX) / nx > radius) return false;
        if ((MathF.Abs(v.y) - v.z * _tanY) / ny > radius) return false;
        return true;
    }

    private void PlaceShadow(Light sun, Camera cam)
    {
        _shadowing = false;
        if (!ShadowsOn || sun == null) return;
        // Made the first time a sun needs it. If the map turns out invalid, the frame is drawn
        // without shadows.
        _shadowMap ??= new ShadowMap();
        if (!_shadowMap.IsValid) return;
        _shadowMap.Place(_camPos, cam.transform.forward, sun.transform.forward);
        _shadowing = true;
    }

    /// <summary>
    /// Still casters are drawn again only when their map needs it, while moving ones get a pass
    /// whenever BeginMoving allows it. End is called only after a pass that really began.
    /// </summary>
    private void DrawShadowMap(int width, int height)
    {
        if (_shadowMap.StillNeedsDrawing(_stillSignature))
        {
            _shadowMap.BeginStill(_stillSignature);
            DrawCasters(_stillCasters, _stillCasterCount);
            _shadowMap.End(width, height);
        }
        if (_shadowMap.BeginMoving(_casterCount > 0))
        {
            DrawCasters(_casters, _casterCount);
            _shadowMap.End(width, height);
        }
    }

    private void DrawCasters(DrawItem[] casters, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ref var item = ref casters[i];
            var parts = item.Mesh.Parts;
            for (int p = 0; p < parts.Length; p++)
            {
                _shadowMap.Draw(parts[p], item.World);
                Draws++;
            }
        }
    }

    /// <summary>Whether the caster has stood still long enough to join the still map; also notes where it stands.</summary>
    private bool StandsStill(MeshRenderer r, Mesh mesh, in Matrix4x4 world)
    {
        // A reference straight into the dictionary's storage, which saves a second lookup. Nothing
        // may be added to _motion while it is in use.
        ref var m = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_motion, r, out bool known);
        // The matrices are compared exactly, so the slightest movement starts the count again. A
        // new caster begins at 0 and is first called still on its 31st unchanged sighting; the
        // count then stops at 30.
        if (!known || m.World != world || m.MeshVersion != mesh.Version)
        {
            m.World = world;
            m.MeshVersion = mesh.Version;
            m.StillFrames = 0;
        }
        else if (m.StillFrames < StillAfterFrames) m.StillFrames++;
        m.SeenFrame = _frame;
        return m.StillFrames >= StillAfterFrames;
    }

    /// <summary>Forgets the casters no longer drawn, once they are many.</summary>
    private void ForgetGoneMotion()
    {
        // Sweeping every frame would be wasted work. With 100 casters the sweep waits until 456
        // entries are held (2 × 100 + 256).
        if (_motion.Count < 2 * (_casterCount + _stillCasterCount) + 256) return;
        _goneMotion.Clear();
        foreach (var kv in _motion)
            if (kv.Value.SeenFrame != _frame) _goneMotion.Add(kv.Key);
        foreach (var r in _goneMotion) _motion.Remove(r);
        _goneMotion.Clear();
    }

    /// <summary>The sky round the camera, just inside the far plane, behind everything: tested against
    /// the depth of what is drawn, written into none, unlit and unfogged through raylib's plain shader.</summary>
    private void DrawSky(RenderSettingsState settings, Light sun)
    {
        // Without a sun the sky is given a light pointing straight down.
        _sky.Update(settings.skyColor, settings.fogColor, sun != null ? sun.transform.forward : Vector3.down);
        float radius = _far * 0.94f;
        // Centred on the camera, so the sky moves along and can never be approached.
        var world = Mat.Trs(_camPos, Quaternion.identity, new Vector3(radius, radius, radius));
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthMask();
        // The camera is inside the dome, so culling is off and the winding of its faces does not
        // matter.
        Rl.Rlgl.DisableBackfaceCulling();
        DrawAll(_cache.Get(_sky.Dome), world);
        DrawAll(_cache.Get(_sky.Hills), world);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    private void DrawAll(GpuMesh mesh, in Matrix4x4 world)
    {
        for (int p = 0; p < mesh.Parts.Length; p++)
        {
            Rl.Raylib.DrawMesh(mesh.Parts[p], _plain, world);
            Capture?.Add(new Hosting.BareDraw(mesh.Parts[p], world, new Rl.Color(255, 255, 255, 255), _white, false));
            Draws++;
            Triangles += mesh.Parts[p].TriangleCount;
        }
    }

    private void SetUpLight(RenderWorld render, Light sun)
    {
        var settings = render.Settings;
        _shader.SetFrame(_camPos, LightModel.Prepare(render, sun), settings);
        if (_shadowing)
        {
            Bind(WorldShader.ShadowSlot, _shadowMap.Texture);
            _shader.SetShadow(true, _shadowMap.WorldToShadow);
        }
        else _shader.SetShadow(false, default);
        // With no sun the cookie is switched off explicitly, so one set in an earlier frame does
        // not carry over.
        if (sun == null)
        {
            _shader.SetCookie(false, default, default, 1f, default);
            return;
        }
        var t = sun.transform;
        if (sun.cookie != null)
        {
            var tex = _cache.Get(sun.cookie);
            Bind(WorldShader.CookieSlot, tex.Id);
            _shader.SetCookie(true, t.right, t.up, sun.cookieSize, sun.cookieOffset);
        }
        else _shader.SetCookie(false, default, default, 1f, default);
    }

    /// <summary>
    /// Takes the first MaxProjectors that are active and have a material, and ignores the rest. The
    /// counter n advances only for those accepted, so it matches the array index and the texture
    /// slot.
    /// </summary>
    private void SetUpProjectors(RenderWorld render)
    {
        int n = 0;
        foreach (var p in render.Projectors)
        {
            if (n == WorldShader.MaxProjectors) break;
            if (!p.isActiveAndEnabled || p.material == null) continue;
            var t = p.transform;
            var toLocal = Mat.View(t.position, t.rotation);
            // Undo the mirror of the view matrix: the projector looks down its own +Z.
            toLocal.M31 = -toLocal.M31; toLocal.M32 = -toLocal.M32; toLocal.M33 = -toLocal.M33; toLocal.M34 = -toLocal.M34;
            float far = MathF.Max(0.01f, p.farClipPlane);
            Matrix4x4 toTexture;
            if (p.orthographic)
            {
                // The size is half the height, so s is the full width of the square. With size 2,
                // s is 4 and x from -2 to 2 maps to 0..1; the third row turns depth into z / far.
                float s = MathF.Max(0.001f, p.orthographicSize) * 2f;
                toTexture = new Matrix4x4(1f / s, 0, 0, 0.5f, 0, 1f / s, 0, 0.5f, 0, 0, 1f / far, 0, 0, 0, 0, 1);
            }
            else
            {
                // At 90° the tangent is 1 and k is 0.5, so a point on the edge with x = z gives
                // (0.5z + 0.5z) / z = 1, and x = -z gives 0.
                float k = 0.5f / MathF.Tan(Math.Clamp(p.fieldOfView, 1f, 170f) * MathF.PI / 360f);
                // (x, y) / z lands in 0..1; z / far stays in the third row, w = z.
                toTexture = new Matrix4x4(k, 0, 0.5f, 0, 0, k, 0.5f, 0, 0, 0, 1f / far, 0, 0, 0, 1, 0);
            }
            _projectorMatrices[n] = Mat.Mul(toLocal, toTexture);
            var c = p.material.color;
            _projectorColors[n] = new System.Numerics.Vector4(c.r, c.g, c.b, c.a);
            // The projector's own texture comes first, then the main one; with neither, the white
            // pixel fills the slot and only the colour is cast.
            var cast = p.material.GetTexture("_ShadowTex") ?? p.material.mainTexture;
            uint tex = cast != null ? _cache.Get(cast).Id : _white.Id;
            Bind(WorldShader.FirstProjectorSlot + n, tex);
            n++;
        }
        _shader.SetProjectors(n, _projectorMatrices, _projectorColors);
    }

    /// <summary>
    /// EnableTexture binds to whichever slot is active, so slot 0 is made active again for the
    /// calls that follow.
    /// </summary>
    private static void Bind(int slot, uint texture)
    {
        Rl.Rlgl.ActiveTextureSlot(slot);
        Rl.Rlgl.EnableTexture(texture);
        Rl.Rlgl.ActiveTextureSlot(0);
    }

    private static void UnbindExtraTextures()
    {
        // Clears the slots by number from the cookie's to the shadow's; a new slot outside that
        // range would stay bound.
        for (int slot = WorldShader.CookieSlot; slot <= WorldShader.ShadowSlot; slot++)
        {
            Rl.Rlgl.ActiveTextureSlot(slot);
            Rl.Rlgl.DisableTexture();
        }
        Rl.Rlgl.ActiveTextureSlot(0);
    }

    private void Collect(RenderWorld render)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        _casterCount = 0;
        _stillCasterCount = 0;
        _stillSignature = 17;
        _frame++;
        var list = render.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.mesh == null || !r.isActiveAndEnabled) continue;
            var g = _cache.Get(r.mesh);
            if (g.Triangles == 0) continue;
            // Both limits at zero mean no range, and drawTo at zero means no far limit. The near
            // limit is inclusive and the far one exclusive: with ranges 0..50 and 50..200 round
            // one centre, exactly one is drawn at distance 50. A renderer out of range casts no
            // shadow either.
            if (r.drawFrom > 0f || r.drawTo > 0f)
            {
                float range2 = (r.rangeCentre - _camPos).sqrMagnitude;
                if (range2 < r.drawFrom * r.drawFrom || (r.drawTo > 0f && range2 >= r.drawTo * r.drawTo)) continue;
            }
            var world = Mat.World(r.transform);
            var centre = Mat.Point(world, g.LocalBounds.center);
            float radius = g.LocalBounds.extents.magnitude * Mat.MaxScale(world);
            var m = r.DrawMaterial;
            // A missing material counts as opaque and, below, as lit. An alpha under 0.999 makes a
            // mesh transparent even when its material does not say so.
            bool opaque = m == null || !(m.transparent || m.color.a < 0.999f);
            // Tested before the view check, because an object off screen can still throw its
            // shadow into view. Transparent and unlit meshes cast none.
            if (_shadowing && r.castShadows && opaque && (m == null || m.lit) && CastsShadow(g, world) && _shadowMap.Reaches(centre, radius))
            {
                var caster = new DrawItem { Renderer = r, Mesh = g, World = world };
                if (StandsStill(r, r.mesh, world))
                {
                    Add(ref _stillCasters, ref _stillCasterCount, caster);
                    // Which casters, in which order: a change of the set redraws the still map.
                    _stillSignature = _stillSignature * 1_000_003 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r) * 31 + r.mesh.Version;
                }
                else Add(ref _casters, ref _casterCount, caster);
            }
            if (!Visible(centre, radius))
            {
                Culled++;
                continue;
            }
            float distance2 = (centre - _camPos).sqrMagnitude;
            // The radius over distance test with both sides squared. An orthographic camera skips
            // it, since distance does not make things look smaller there.
            if (!_ortho && radius * radius < distance2 * MinScreenSize * MinScreenSize)
            {
                Culled++;
                continue;
            }
            var item = new DrawItem { Renderer = r, Mesh = g, World = world, Distance = distance2 };
            if (!opaque) Add(ref _transparent, ref _transparentCount, item);
            else Add(ref _opaque, ref _opaqueCount, item);
        }
        // Only with shadows on: otherwise no caster was examined this frame and all of them would
        // look gone.
        if (_shadowing) ForgetGoneMotion();
        // Near surfaces first let the depth test reject the pixels they cover; transparent ones
        // must blend over what lies behind them, so they go the other way.
        _opaque.AsSpan(0, _opaqueCount).Sort(ByNearest);
        _transparent.AsSpan(0, _transparentCount).Sort(ByFarthest);
    }

    private static bool CastsShadow(GpuMesh g, in Matrix4x4 world)
    {
        // The height the mesh stands in the world: its box turned by the world matrix.
        var e = g.LocalBounds.extents;
        // The matrix's second row gives world height, and the absolute values add up the worst
        // corner. A unit cube turned 45° about Z gives 2 × (0.707 × 0.5 + 0.707 × 0.5) = 1.41.
        float height = 2f * (MathF.Abs(world.M21) * e.x + MathF.Abs(world.M22) * e.y + MathF.Abs(world.M23) * e.z);
        return height >= ShadowMap.MinCasterHeight;
    }

    private static void Add(ref DrawItem[] items, ref int count, DrawItem item)
    {
        // The array is passed by reference because Resize replaces it with a new one, which the
        // field must then hold.
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    /// <param name="skyFor">The sun of the sky (or none): the sky goes between the opaque and the
    /// transparent meshes, where only the pixels nothing covers are shaded.</param>
    private void DrawMeshes(Light skyFor, RenderSettingsState settings)
    {
        for (int i = 0; i < _opaqueCount; i++) DrawItemNow(ref _opaque[i]);
        if (settings.skyDome) DrawSky(settings, skyFor);
        if (_transparentCount == 0) return;
        // Transparent meshes are still hidden by opaque ones but write no depth, so one does not
        // cut out another drawn after it.
        Rl.Rlgl.DisableDepthMask();
        _depthWrite = false;
        for (int i = 0; i < _transparentCount; i++) DrawItemNow(ref _transparent[i]);
        _depthWrite = true;
        Rl.Rlgl.EnableDepthMask();
    }

    private void DrawItemNow(ref DrawItem item)
    {
        // Without a material the mesh is drawn white, lit and untextured.
        var m = item.Renderer.DrawMaterial;
        var color = m?.color ?? Color.white;
        var tex = m?.mainTexture != null ? _cache.Get(m.mainTexture) : _white;
        // One material is shared by all items and overwritten for each; that works because
        // DrawMesh draws at once and does not batch.
        _shader.Material.Maps[0].Texture = tex;
        _shader.Material.Maps[0].Color = ToRl(color);
        _shader.SetMaterial(m?.lit ?? true, item.Mesh.Smooth, m?.mainTexture != null, m?.mainTextureScale ?? Vector2.one, m?.mainTextureOffset ?? Vector2.zero);
        var parts = item.Mesh.Parts;
        for (int p = 0; p < parts.Length; p++)
        {
            Rl.Raylib.DrawMesh(parts[p], _shader.Material, item.World);
            Capture?.Add(new Hosting.BareDraw(parts[p], item.World, _shader.Material.Maps[0].Color, tex, _depthWrite, item.Mesh.Smooth));
            Draws++;
            Triangles += parts[p].TriangleCount;
        }
    }

    private void DrawSprites(RenderWorld render)
    {
        render.GetSpritesInOrder(_sprites);
        for (int i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            var world = Mat.World(s.transform);
            var size = s.DrawSize;
            // The larger side is used as the radius about the centre. A 2 × 2 sprite reaches 1.41
            // to its corners, so 2 covers it.
            if (!Visible(Mat.Point(world, Vector3.zero), MathF.Max(size.x, size.y) * Mat.MaxScale(world))) continue;
            float hx = size.x * 0.5f, hy = size.y * 0.5f;
            var tex = s.sprite.texture != null ? _cache.Get(s.sprite.texture) : _white;
            var c = ToRl(s.color * s.sprite.tint);
            // Flipping swaps the two texture edges and leaves the corners where they are: with
            // flipX, u runs from 1 to 0.
            float u0 = s.flipX ? 1f : 0f, u1 = 1f - u0, v0 = s.flipY ? 1f : 0f, v1 = 1f - v0;
            Rl.Rlgl.SetTexture(tex.Id);
            Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
            Rl.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(world, -hx, -hy, u0, v0);
            Vertex(world, hx, -hy, u1, v0);
            Vertex(world, hx, hy, u1, v1);
            Vertex(world, -hx, hy, u0, v1);
            Rl.Rlgl.End();
            Rl.Rlgl.SetTexture(0);
            Draws++;
        }
    }

    private static void Vertex(in Matrix4x4 world, float x, float y, float u, float v)
    {
        // Corners are turned into world space here, as the batch is flushed under the camera's
        // view matrix alone. The texture coordinate must be set before its vertex, which takes the
        // current one.
        var p = Mat.Point(world, new Vector3(x, y, 0f));
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex3f(p.x, p.y, p.z);
    }

    /// <summary>World text: a line is fontSize × characterSize ÷ 10 units tall, in the object's XY plane.</summary>
    private void DrawWorldText(RenderWorld render)
    {
        var fog = render.Settings;
        foreach (var tm in render.Texts)
        {
            if (!tm.isActiveAndEnabled || string.IsNullOrEmpty(tm.text)) continue;
            var pos = tm.transform.position;
            float size = MathF.Max(1, tm.fontSize) * tm.characterSize / 10f;
            var world = Mat.World(tm.transform);
            if (!_worldText.TryGetValue(tm, out var layout)) _worldText[tm] = layout = new TextLayout();
            layout.Update(_font, tm.text, size, 0f, 0f, false);
            // The anchor lies on or inside the text block, so no corner is farther from it than
            // width plus height.
            if (!Visible(pos, (layout.Width + layout.Height) * Mat.MaxScale(world))) continue;
            var color = tm.color;
            // Text goes through the batch and not the world shader, so its fog is mixed in here,
            // once for the whole text from the object's position. Alpha is kept, so fog does not
            // alter its transparency.
            if (fog.fog) color = Color.Lerp(color, new Color(fog.fogColor.r, fog.fogColor.g, fog.fogColor.b, color.a), 1f - FogFactor(fog, (pos - _camPos).magnitude));
            DrawTextMesh(tm, layout, world, ToRl(color));
        }
        // Layouts are swept only when there are more of them than texts, so one for a removed text
        // may linger until then.
        if (_worldText.Count > render.Texts.Count) ForgetGoneText(render);
    }

    private void DrawTextMesh(TextMesh tm, TextLayout layout, in Matrix4x4 world, Rl.Color c)
    {
        float lineHeight = layout.Size * TextLayout.LineSpacing;
        // The anchor's number is read as a 3 × 3 grid, row by row: 5 gives column 2 and row 1,
        // which is right-aligned and centred vertically.
        int col = (int)tm.anchor % 3, row = (int)tm.anchor / 3;
        float top = row == 0 ? 0f : row == 1 ? layout.Height / 2f : layout.Height;
        var text = layout.Text;
        Rl.Rlgl.SetTexture(_font.Font.Texture.Id);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
        Rl.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float texW = _font.Font.Texture.Width, texH = _font.Font.Texture.Height;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            float x = col == 0 ? 0f : col == 1 ? -line.Width / 2f : -line.Width;
            // Text y runs down from the top of the block; the world's y runs up.
            float yTop = top - li * lineHeight - (lineHeight - layout.Size) / 2f;
            int end = line.Start + line.Length;
            // The step is the character's own length, since one code point may take two chars.
            for (int i = line.Start; i < end;)
            {
                int cp = TextLayout.CodepointAt(text, i, out int len);
                i += len;
                int glyph = _font.GlyphOf(cp);
                _font.GlyphQuad(glyph, layout.Size, out var src, out float ox, out float oy, out float w, out float h);
                // A glyph without area, such as a space, gets no quad but still moves x along.
                if (w > 0 && h > 0)
                {
                    float x0 = x + ox, x1 = x0 + w, y0 = yTop - oy, y1 = y0 - h;
                    float u0 = src.X / texW, u1 = (src.X + src.Width) / texW, v0 = src.Y / texH, v1 = (src.Y + src.Height) / texH;
                    Vertex(world, x0, y0, u0, v0);
                    Vertex(world, x0, y1, u0, v1);
                    Vertex(world, x1, y1, u1, v1);
                    Vertex(world, x1, y0, u1, v0);
                }
                x += _font.Advance(glyph, layout.Size);
            }
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        Draws++;
    }

    private void ForgetGoneText(RenderWorld render)
    {
        _goneText.Clear();
        foreach (var tm in _worldText.Keys)
            if (!render.Texts.Contains(tm)) _goneText.Add(tm);
        foreach (var tm in _goneText) _worldText.Remove(tm);
    }

    /// <summary>
    /// 1 means clear and 0 fully fogged. Linear fog from 10 to 110 gives (110 - 60) / 100 = 0.5 at
    /// distance 60, and the 0.001 floor avoids dividing by zero when start and end meet. Any mode
    /// not named here uses the squared exponent.
    /// </summary>
    private static float FogFactor(RenderSettingsState s, float d) => s.fogMode switch
    {
        FogMode.Linear => Math.Clamp((s.fogEndDistance - d) / MathF.Max(0.001f, s.fogEndDistance - s.fogStartDistance), 0f, 1f),
        FogMode.Exponential => MathF.Exp(-s.fogDensity * d),
        _ => MathF.Exp(-(s.fogDensity * d) * (s.fogDensity * d)),
    };

    public static Rl.Color ToRl(Color c) => new(GpuCache.ToByte(c.r), GpuCache.ToByte(c.g), GpuCache.ToByte(c.b), GpuCache.ToByte(c.a));

    /// <summary>
    /// Releases the shadow map if one was ever made. The cache, shader and font were handed in and
    /// are left to their owner.
    /// </summary>
    public void Dispose() => _shadowMap?.Dispose();
}
