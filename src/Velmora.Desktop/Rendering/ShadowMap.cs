using Matrix4x4 = System.Numerics.Matrix4x4;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The sun's shadow: the depth of what casts shadows, seen from the sun through an orthographic box
/// that follows the camera, drawn into a depth texture before the frame; the world shader compares
/// against it. What stands still (the scenery, a parked train) is drawn into a map of its own only
/// when the box moves on or that set changes; each frame that map is copied and only the moving
/// casters are drawn on top. So that the still map can stay put for a while, the box reaches a margin
/// beyond the area that needs shadows and stays where it is until the focus leaves that margin; it
/// then moves onto the focus in whole texels, so the shadows' edges do not crawl as the train runs.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>Half the side of the area round the focus that gets shadows, in scene units.</summary>
    public const float Coverage = 45f;
    /// <summary>How far ahead of the camera the area's centre lies.</summary>
    public const float Ahead = 32f;
    /// <summary>How far the focus may wander from the box's centre before the box (and the still map) moves on.</summary>
    public const float Margin = 15f;
    /// <summary>Half the side of the box: the area plus the margin each way.</summary>
    public const float HalfExtent = Coverage + Margin;
    /// <summary>Texels on a side: a texel of about 9 cm, as for a 1024 map over the bare area.</summary>
    public const int Size = 1365;
    private const float Depth = 320f;
    private const int DepthBufferBit = 0x100, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly uint _framebuffer, _depthTexture;
    private readonly uint _stillFramebuffer, _stillDepthTexture;
    private readonly Rl.Shader _shader;
    private Rl.Material _material;

    public bool IsValid { get; }
    public uint Texture => _depthTexture;
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    /// <summary>World space to the map's clip space: what the world shader compares with.</summary>
    public Matrix4x4 WorldToShadow { get; private set; }
    /// <summary>The box moved or turned since the still map was drawn.</summary>
    public bool BoxMoved { get; private set; }
    /// <summary>How often the still casters were drawn (a figure for the benchmarks).</summary>
    public int StillRedraws { get; private set; }

    private Quaternion _rotation, _inverse;
    private Vector3 _centre;
    private Vector3 _stillCentre;
    private Quaternion _stillRotation;
    private bool _stillValid;
    private long _stillSignature;
    // The working map holds just the still map: nothing moving was drawn into it since the copy.
    private bool _workingIsStill;

    public ShadowMap()
    {
        _framebuffer = Rl.Rlgl.LoadFramebuffer();
        _depthTexture = Rl.Rlgl.LoadTextureDepth(Size, Size, false);
        NarrowDepth.Apply(_depthTexture, Size);
        Rl.Rlgl.FramebufferAttach(_framebuffer, _depthTexture, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        _stillFramebuffer = Rl.Rlgl.LoadFramebuffer();
        _stillDepthTexture = Rl.Rlgl.LoadTextureDepth(Size, Size, false);
        NarrowDepth.Apply(_stillDepthTexture, Size);
        Rl.Rlgl.FramebufferAttach(_stillFramebuffer, _stillDepthTexture, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rl.Rlgl.FramebufferComplete(_framebuffer) && Rl.Rlgl.FramebufferComplete(_stillFramebuffer);
        _shader = Rl.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _material = Rl.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Places the box for this frame: around a point ahead of the camera, facing along the sun.</summary>
    public void Place(Vector3 cameraPosition, Vector3 cameraForward, Vector3 sunDirection)
    {
        var dir = sunDirection.normalized;
        var up = MathF.Abs(dir.y) > 0.99f ? Vector3.forward : Vector3.up;
        _rotation = Quaternion.LookRotation(dir, up);
        _inverse = new Quaternion(-_rotation.x, -_rotation.y, -_rotation.z, _rotation.w);
        var flat = new Vector3(cameraForward.x, 0f, cameraForward.z);
        var focus = cameraPosition + (flat.sqrMagnitude > 1e-6f ? flat.normalized : Vector3.zero) * Ahead;
        focus.y = 0f;
        var local = _inverse * focus;
        var held = _inverse * _centre;
        bool turned = _rotation != _stillRotation;
        if (!_stillValid || turned || MathF.Abs(local.x - held.x) > Margin || MathF.Abs(local.y - held.y) > Margin)
        {
            // Whole texels in the sun's plane, so the map's pixels stay put on the ground.
            float texel = HalfExtent * 2f / Size;
            local.x = MathF.Floor(local.x / texel) * texel;
            local.y = MathF.Floor(local.y / texel) * texel;
            _centre = _rotation * local;
        }
        var eye = _centre - dir * (Depth * 0.5f);
        View = Mat.View(eye, _rotation);
        Projection = Mat.Orthographic(HalfExtent, HalfExtent, 0f, Depth);
        WorldToShadow = Mat.Mul(View, Projection);
        BoxMoved = !_stillValid || _centre != _stillCentre || _rotation != _stillRotation;
    }

    /// <summary>Lower things (rails, sleepers, roads, kerbs) throw no shadow worth a pass of their own.</summary>
    public const float MinCasterHeight = 1.2f;

    /// <summary>Whether a bounding sphere can throw a shadow into the box.</summary>
    public bool Reaches(Vector3 centre, float radius)
    {
        var v = _inverse * (centre - _centre);
        return MathF.Abs(v.x) <= HalfExtent + radius && MathF.Abs(v.y) <= HalfExtent + radius && MathF.Abs(v.z) <= Depth * 0.5f + radius;
    }

    /// <summary>Whether the still map must be drawn again for this set of still casters.</summary>
    public bool StillNeedsDrawing(long signature) => BoxMoved || signature != _stillSignature;

    public void BeginStill(long signature)
    {
        _stillValid = true;
        _stillCentre = _centre;
        _stillRotation = _rotation;
        _stillSignature = signature;
        _workingIsStill = false;
        StillRedraws++;
        Begin(_stillFramebuffer);
    }

    /// <summary>Starts this frame's map: the still map copied in, the moving casters to come. False
    /// when there is nothing to do, the map already holding the still map and nothing moving.</summary>
    public bool BeginMoving(bool anyMoving)
    {
        if (!anyMoving && _workingIsStill) return false;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.BindFramebuffer(ReadFramebuffer, _stillFramebuffer);
        Rl.Rlgl.BindFramebuffer(DrawFramebuffer, _framebuffer);
        BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
        Rl.Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rl.Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        _workingIsStill = !anyMoving;
        if (!anyMoving) return false;
        Begin(_framebuffer, clear: false);
        return true;
    }

    // The binding's own BlitFramebuffer takes none of the rectangles rlgl's does.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void Begin(uint framebuffer, bool clear = true)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableFramebuffer(framebuffer);
        Rl.Rlgl.Viewport(0, 0, Size, Size);
        if (clear) Rl.Rlgl.ClearScreenBuffers();
        Rl.Rlgl.SetMatrixProjection(Projection);
        Rl.Rlgl.SetMatrixModelView(View);
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        // Thin single-sided parts cast too.
        Rl.Rlgl.DisableBackfaceCulling();
    }

    public void Draw(Rl.Mesh mesh, in Matrix4x4 world) => Rl.Raylib.DrawMesh(mesh, _material, world);

    public void End(int width, int height)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableFramebuffer();
        Rl.Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose()
    {
        Rl.Raylib.UnloadShader(_shader);
        Rl.Rlgl.UnloadTexture(_depthTexture);
        Rl.Rlgl.UnloadFramebuffer(_framebuffer);
        Rl.Rlgl.UnloadTexture(_stillDepthTexture);
        Rl.Rlgl.UnloadFramebuffer(_stillFramebuffer);
    }
}
