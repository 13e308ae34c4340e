using Matrix4x4 = System.Numerics.Matrix4x4;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: a directional light (with an optional cookie), the
/// ambient colour, fog, the material's colour, texture and texture offset, the sun's shadow and up
/// to four projectors. Lighting, fog and the shadow are worked out per pixel in the engine's world
/// space. Software GL runs a frame's vertices on the drawing thread alone but its pixels on every
/// core, so the vertex stage does no more than the plain shader's: a flat-faced mesh (most are) reads
/// no normal at all, its pixels take the plane of their world positions; only a mesh with smooth
/// normals hands its normal on, and only a textured material its texture coordinates (the rest
/// read no texture). Software GL also runs every branch of a pixel shader under a mask, so the
/// shadow, the cookie, the projectors, the smooth normal, the texture and the kind of fog are compiled in or out
/// instead, one program per combination, made when a mesh first needs it: software GL holds most of
/// a megabyte for each, and a frame that draws no mesh (the menus) needs none.
/// </summary>
public sealed unsafe class WorldShader : IDisposable
{
    public const int MaxProjectors = 4;
    public const int CookieSlot = 1;
    public const int FirstProjectorSlot = 2;
    public const int ShadowSlot = FirstProjectorSlot + MaxProjectors;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec4 fragColor;
        out vec3 fragWorld;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        uniform vec4 uvTransform;
        out vec2 fragUv;
        #endif
        #ifdef SMOOTH
        in vec3 vertexNormal;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        #endif
        #ifdef SHADOW
        // Where the vertex lies in the sun's map: an affine function of the position, so handing
        // it on is exact and spares every pixel a matrix.
        uniform mat4 shadowMatrix;
        out vec3 fragShadow;
        #endif
        void main() {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            #ifdef SHADOW
            fragShadow = (shadowMatrix * vec4(fragWorld, 1.0)).xyz;
            #endif
            #ifdef TEXTURED
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            #endif
            fragColor = vertexColor;
            #ifdef SMOOTH
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec4 fragColor;
        in vec3 fragWorld;
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        #ifdef SMOOTH
        in vec3 fragNormal;
        #endif
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 lightDirection;
        uniform vec3 sunLight;
        // The hemisphere: the light of a face turned sideways, and what looking up adds to it.
        uniform vec3 ambientSide;
        uniform vec3 ambientUp;
        uniform vec3 cameraPosition;
        // Linear fog: the share of the surface is distance × x + y; exponential: density z.
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        // 0 turns the compiled-in fog off: a scene's fog going on and off needs no program of its own.
        uniform int fogOn;
        out vec4 finalColor;
        #ifdef SHADOW
        in vec3 fragShadow;
        uniform sampler2D shadowMap;
        // 1 in the open, 0 in the sun's shadow; outside the map's area everything is in the open.
        float sunlitFactor() {
            // The map's projection is orthographic (no divide) and its matrix lands in 0..1.
            vec3 c = fragShadow;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            return c.z - 0.0012 <= texture(shadowMap, c.xy).r ? 1.0 : 0.0;
        }
        #endif
        #ifdef COOKIE
        uniform sampler2D cookieTexture;
        uniform vec3 cookieRight;
        uniform vec3 cookieUp;
        uniform vec3 cookieParams;
        #endif
        #ifdef PROJECTORS
        uniform sampler2D projectorTexture0;
        uniform sampler2D projectorTexture1;
        uniform sampler2D projectorTexture2;
        uniform sampler2D projectorTexture3;
        uniform int projectorCount;
        uniform mat4 projectorMatrix[4];
        uniform vec4 projectorColor[4];
        vec3 project(vec3 rgb, mat4 m, sampler2D tex, vec4 tint) {
            vec4 p = m * vec4(fragWorld, 1.0);
            if (p.w <= 0.0) return rgb;
            vec2 uv = p.xy / p.w;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0 || p.z < 0.0 || p.z > 1.0) return rgb;
            vec4 c = texture(tex, uv) * tint;
            return mix(rgb, c.rgb, c.a);
        }
        #endif

        void main() {
            vec4 albedo = colDiffuse * fragColor;
            #ifdef TEXTURED
            albedo *= texture(texture0, fragUv);
            #endif
            vec3 rgb = albedo.rgb;
            vec3 toEye = cameraPosition - fragWorld;
            if (lit == 1) {
                #ifdef SMOOTH
                vec3 n = normalize(fragNormal);
                #else
                // A flat face: its normal is the plane of its pixels, turned to the eye (back faces are culled).
                vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
                if (dot(n, toEye) < 0.0) n = -n;
                #endif
                // The light model of the engine layer: linear light, a sky-to-ground hemisphere, the
                // sun on top, back to display values: the root of albedo squared times the light is albedo
                // times the root of the light.
                float sun = max(dot(n, -lightDirection), 0.0);
                #ifdef SHADOW
                sun *= sunlitFactor();
                #endif
                #ifdef COOKIE
                vec2 cuv = vec2(dot(fragWorld, cookieRight), dot(fragWorld, cookieUp)) / cookieParams.x + cookieParams.yz;
                sun *= texture(cookieTexture, cuv).r;
                #endif
                vec3 ambient = ambientSide + ambientUp * n.y;
                rgb = min(rgb * sqrt(ambient + sunLight * sun), 1.0);
            }
            #ifdef PROJECTORS
            if (projectorCount > 0) rgb = project(rgb, projectorMatrix[0], projectorTexture0, projectorColor[0]);
            if (projectorCount > 1) rgb = project(rgb, projectorMatrix[1], projectorTexture1, projectorColor[1]);
            if (projectorCount > 2) rgb = project(rgb, projectorMatrix[2], projectorTexture2, projectorColor[2]);
            if (projectorCount > 3) rgb = project(rgb, projectorMatrix[3], projectorTexture3, projectorColor[3]);
            #endif
            #ifdef FOG
            if (lit == 1 && fogOn == 1) {
                float d = length(toEye);
                #if FOG == 1
                float f = d * fogParams.x + fogParams.y;
                #elif FOG == 2
                float f = exp(-fogParams.z * d);
                #else
                float f = exp(-(fogParams.z * d) * (fogParams.z * d));
                #endif
                rgb = mix(fogColor, rgb, clamp(f, 0.0, 1.0));
            }
            #endif
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    private const int ShadowBit = 1, CookieBit = 2, ProjectorsBit = 4, SmoothBit = 8, TexturedBit = 16;
    /// <summary>The bits a mesh and its material choose; the rest the frame does.</summary>
    private const int MeshBits = SmoothBit | TexturedBit;
    /// <summary>The fog's kind (0 none, 1 linear, 2 exponential, 3 squared) sits above the other bits.</summary>
    private const int FogShift = 5, LinearFog = 1 << FogShift;

    /// <summary>One compiled combination and where its uniforms are.</summary>
    private sealed class Variant
    {
        public Rl.Shader Shader;
        public int UvTransform, Lit, LightDirection, SunLight, AmbientSide, AmbientUp, Camera, FogColor, FogParams, FogOn;
        public int ShadowMatrix, CookieRight, CookieUp, CookieParams, ProjectorCount, ProjectorMatrix, ProjectorColor;
    }

    private readonly Variant[] _variants = new Variant[4 << FogShift];
    // The frame's program for each kind of mesh (by its mesh bits, shifted down), once one of that
    // kind is drawn; null until then.
    private readonly Variant[] _frame = new Variant[4];
    private Variant _current;
    private int _frameFeatures;
    private readonly Log _log;
    private bool _failureLogged;
    public Rl.Material Material;

    // What the frame was set up with, handed to the variant that draws it.
    private Vector3 _cameraPosition;
    private LightFrame _light;
    private int _fogMode;
    private bool _fogOn;
    private Color _fogColor;
    private System.Numerics.Vector3 _fogParams;
    private bool _shadowOn, _cookieOn;
    private Matrix4x4 _worldToShadow;
    private Vector3 _cookieRight, _cookieUp;
    private System.Numerics.Vector3 _cookieParams;
    private int _projectorCount;
    private Matrix4x4[] _projectorMatrices;
    private System.Numerics.Vector4[] _projectorColors;

    public WorldShader(Log log)
    {
        _log = log;
        Material = Rl.Raylib.LoadMaterialDefault();
    }

    /// <summary>The program for a combination, made the first time; one that did not compile
    /// draws without its extras rather than not at all.</summary>
    private Variant Get(int features)
    {
        var v = _variants[features] ??= Make(features);
        bool compiled = v.Shader.Id != Rl.Rlgl.GetShaderIdDefault();
        // raylib falls back to its plain shader when the GPU refuses the program.
        if (!compiled && (features & ~MeshBits & ~(3 << FogShift)) == 0 && !_failureLogged)
        {
            _failureLogged = true;
            _log.Error("The world shader did not compile; meshes draw unlit.");
        }
        if (compiled || (features & ~MeshBits) == 0) return v;
        return Get(features & MeshBits);
    }

    private static Variant Make(int features)
    {
        var head = new System.Text.StringBuilder("#version 330\n");
        if ((features & ShadowBit) != 0) head.Append("#define SHADOW\n");
        if ((features & CookieBit) != 0) head.Append("#define COOKIE\n");
        if ((features & ProjectorsBit) != 0) head.Append("#define PROJECTORS\n");
        if ((features & SmoothBit) != 0) head.Append("#define SMOOTH\n");
        if ((features & TexturedBit) != 0) head.Append("#define TEXTURED\n");
        if (features >> FogShift != 0) head.Append("#define FOG ").Append(features >> FogShift).Append('\n');
        var shader = Rl.Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
        var v = new Variant { Shader = shader };
        int Loc(string name) => Rl.Raylib.GetShaderLocation(shader, name);
        v.UvTransform = Loc("uvTransform");
        v.Lit = Loc("lit");
        v.LightDirection = Loc("lightDirection");
        v.SunLight = Loc("sunLight");
        v.AmbientSide = Loc("ambientSide");
        v.AmbientUp = Loc("ambientUp");
        v.Camera = Loc("cameraPosition");
        v.FogColor = Loc("fogColor");
        v.FogParams = Loc("fogParams");
        v.FogOn = Loc("fogOn");
        v.ShadowMatrix = Loc("shadowMatrix");
        v.CookieRight = Loc("cookieRight");
        v.CookieUp = Loc("cookieUp");
        v.CookieParams = Loc("cookieParams");
        v.ProjectorCount = Loc("projectorCount");
        v.ProjectorMatrix = Loc("projectorMatrix");
        v.ProjectorColor = Loc("projectorColor");
        SetInt(shader, Loc("shadowMap"), ShadowSlot);
        SetInt(shader, Loc("cookieTexture"), CookieSlot);
        for (int i = 0; i < MaxProjectors; i++) SetInt(shader, Loc("projectorTexture" + i), FirstProjectorSlot + i);
        return v;
    }

    private static void SetInt(Rl.Shader shader, int loc, int v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(shader, loc, v, Rl.ShaderUniformDataType.Int);
    }

    private static void SetVec3(Rl.Shader shader, int loc, Vector3 v) => Rl.Raylib.SetShaderValue(shader, loc, new System.Numerics.Vector3(v.x, v.y, v.z), Rl.ShaderUniformDataType.Vec3);

    public void SetFrame(Vector3 camera, in LightFrame light, RenderSettingsState settings)
    {
        _cameraPosition = camera;
        _light = light;
        // No fog draws with the linear fog's programs, their fog switched off: level 1 turns its
        // fog on and off, and each program under the software renderer holds megabytes.
        _fogOn = settings.fog;
        _fogMode = !settings.fog ? 1 : settings.fogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        _fogColor = settings.fogColor;
        // (end - d) / (end - start) as d × x + y.
        float range = MathF.Max(settings.fogEndDistance - settings.fogStartDistance, 0.001f);
        _fogParams = new System.Numerics.Vector3(-1f / range, settings.fogEndDistance / range, settings.fogDensity);
    }

    public void SetCookie(bool on, Vector3 right, Vector3 up, float size, Vector2 offset)
    {
        _cookieOn = on;
        _cookieRight = right;
        _cookieUp = up;
        _cookieParams = new System.Numerics.Vector3(MathF.Max(0.001f, size), offset.x, offset.y);
    }

    public void SetProjectors(int count, Matrix4x4[] matrices, System.Numerics.Vector4[] colors)
    {
        _projectorCount = count;
        _projectorMatrices = matrices;
        _projectorColors = colors;
    }

    /// <summary>Turns the sun's shadow on with the matrix from world space to the map's clip space, or off.</summary>
    public void SetShadow(bool on, Matrix4x4 worldToShadow)
    {
        _shadowOn = on;
        // Clip space's -1..1 to the map's 0..1, folded in once rather than done for every pixel.
        var toTexels = new Matrix4x4(0.5f, 0, 0, 0.5f, 0, 0.5f, 0, 0.5f, 0, 0, 0.5f, 0.5f, 0, 0, 0, 1);
        _worldToShadow = Mat.Mul(worldToShadow, toTexels);
    }

    /// <summary>After the frame's Set calls: the features in use this frame. Each kind of mesh gets
    /// its program, with the frame's values, when the first mesh of that kind is drawn.</summary>
    public void Apply()
    {
        _frameFeatures = (_shadowOn ? ShadowBit : 0) | (_cookieOn ? CookieBit : 0) | (_projectorCount > 0 ? ProjectorsBit : 0) | _fogMode << FogShift;
        Array.Clear(_frame);
        _current = null;
    }

    private Variant FrameProgram(int kind)
    {
        var v = _frame[kind];
        if (v != null) return v;
        v = Get(_frameFeatures | kind * SmoothBit);
        _frame[kind] = v;
        // A program that stands in for another kind (its extras did not compile) has the values already.
        bool applied = false;
        for (int k = 0; k < _frame.Length; k++) applied |= k != kind && _frame[k] == v;
        if (!applied) ApplyTo(v);
        return v;
    }

    private void ApplyTo(Variant v)
    {
        var sh = v.Shader;
        SetVec3(sh, v.Camera, _cameraPosition);
        SetVec3(sh, v.LightDirection, _light.Direction);
        SetVec3(sh, v.SunLight, _light.Sun);
        // mix(ground, sky, n.y / 2 + 1/2) as one multiply-add.
        var half = (_light.Sky - _light.Ground) * 0.5f;
        SetVec3(sh, v.AmbientSide, _light.Ground + half);
        SetVec3(sh, v.AmbientUp, half);
        Rl.Raylib.SetShaderValue(sh, v.FogColor, new System.Numerics.Vector3(_fogColor.r, _fogColor.g, _fogColor.b), Rl.ShaderUniformDataType.Vec3);
        Rl.Raylib.SetShaderValue(sh, v.FogParams, _fogParams, Rl.ShaderUniformDataType.Vec3);
        SetInt(sh, v.FogOn, _fogOn ? 1 : 0);
        if (v.ShadowMatrix >= 0) Rl.Raylib.SetShaderValueMatrix(sh, v.ShadowMatrix, _worldToShadow);
        if (v.CookieRight >= 0)
        {
            SetVec3(sh, v.CookieRight, _cookieRight);
            SetVec3(sh, v.CookieUp, _cookieUp);
            Rl.Raylib.SetShaderValue(sh, v.CookieParams, _cookieParams, Rl.ShaderUniformDataType.Vec3);
        }
        if (v.ProjectorCount >= 0)
        {
            SetInt(sh, v.ProjectorCount, _projectorCount);
            Rl.Rlgl.EnableShader(sh.Id);
            fixed (Matrix4x4* m = _projectorMatrices) Rl.Rlgl.SetUniformMatrices(v.ProjectorMatrix, m, MaxProjectors);
            fixed (System.Numerics.Vector4* c = _projectorColors) Rl.Raylib.SetShaderValueV(sh, v.ProjectorColor, c, Rl.ShaderUniformDataType.Vec4, MaxProjectors);
        }
    }

    /// <summary>Before a mesh: the program for its normals (<paramref name="smooth"/> when they are not
    /// its faces') and its material (<paramref name="textured"/> when it has a texture), and the material's values.</summary>
    public void SetMaterial(bool lit, bool smooth, bool textured, Vector2 scale, Vector2 offset)
    {
        var v = FrameProgram((smooth ? 1 : 0) | (textured ? 2 : 0));
        if (v != _current)
        {
            _current = v;
            Material.Shader = v.Shader;
        }
        SetInt(v.Shader, v.Lit, lit ? 1 : 0);
        if (textured) Rl.Raylib.SetShaderValue(v.Shader, v.UvTransform, new System.Numerics.Vector4(scale.x, scale.y, offset.x, offset.y), Rl.ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        foreach (var v in _variants)
            if (v != null && v.Shader.Id != Rl.Rlgl.GetShaderIdDefault()) Rl.Raylib.UnloadShader(v.Shader);
    }
}
