using Matrix4x4 = System.Numerics.Matrix4x4;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The sun's shadow: the depth of what casts shadows, seen from the sun through an orthographic box
/// that follows the camera, drawn into a depth texture before the frame; the world shader compares
/// against it. The box is moved in whole texels, so the shadows' edges do not crawl as the train runs.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;
    /// <summary>Half the side of the area that gets shadows, in scene units.</summary>
    public const float HalfExtent = 45f;
    /// <summary>How far ahead of the camera the area's centre lies.</summary>
    public const float Ahead = 32f;
    private const float Depth = 320f;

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

    private readonly uint _framebuffer;
    private readonly uint _depthTexture;
    private readonly Rl.Shader _shader;
    private Rl.Material _material;

    public bool IsValid { get; }
    public uint Texture => _depthTexture;
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    /// <summary>World space to the map's clip space: what the world shader compares with.</summary>
    public Matrix4x4 WorldToShadow { get; private set; }

    private Quaternion _rotation, _inverse;
    private Vector3 _centre;

    public ShadowMap()
    {
        _framebuffer = Rl.Rlgl.LoadFramebuffer();
        _depthTexture = Rl.Rlgl.LoadTextureDepth(Size, Size, false);
        Rl.Rlgl.FramebufferAttach(_framebuffer, _depthTexture, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rl.Rlgl.FramebufferComplete(_framebuffer);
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
        // Whole texels in the sun's plane, so the map's pixels stay put on the ground.
        var local = _inverse * focus;
        float texel = HalfExtent * 2f / Size;
        local.x = MathF.Floor(local.x / texel) * texel;
        local.y = MathF.Floor(local.y / texel) * texel;
        _centre = _rotation * local;
        var eye = _centre - dir * (Depth * 0.5f);
        View = Mat.View(eye, _rotation);
        Projection = Mat.Orthographic(HalfExtent, HalfExtent, 0f, Depth);
        WorldToShadow = Mat.Mul(View, Projection);
    }

    /// <summary>Lower things (rails, sleepers, roads, kerbs) throw no shadow worth a pass of their own.</summary>
    public const float MinCasterHeight = 1.2f;

    /// <summary>Whether a bounding sphere can throw a shadow into the box.</summary>
    public bool Reaches(Vector3 centre, float radius)
    {
        var v = _inverse * (centre - _centre);
        return MathF.Abs(v.x) <= HalfExtent + radius && MathF.Abs(v.y) <= HalfExtent + radius && MathF.Abs(v.z) <= Depth * 0.5f + radius;
    }

    public void Begin()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableFramebuffer(_framebuffer);
        Rl.Rlgl.Viewport(0, 0, Size, Size);
        Rl.Rlgl.ClearScreenBuffers();
        Rl.Rlgl.SetMatrixProjection(Projection);
        Rl.Rlgl.SetMatrixModelView(View);
        Rl.Rlgl.EnableDepthTest();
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
    }
}
