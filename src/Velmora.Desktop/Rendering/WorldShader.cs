using Matrix4x4 = System.Numerics.Matrix4x4;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: a directional light (with an optional cookie), the
/// ambient colour, fog, the material's colour, texture and texture offset, the sun's shadow and up
/// to four projectors. Lighting and fog are worked out in the engine's world space, per vertex.
/// Software GL runs every branch of a pixel shader under a mask, so a feature switched off by a
/// uniform would still cost its texture reads on every pixel: the shadow, the cookie and the
/// projectors are compiled in or out instead, one program per combination, made when first needed.
/// </summary>
public sealed unsafe class WorldShader : IDisposable
{
    public const int MaxProjectors = 4;
    public const int CookieSlot = 1;
    public const int FirstProjectorSlot = 2;
    public const int ShadowSlot = FirstProjectorSlot + MaxProjectors;

    // The light is worked out per vertex: for the flat faces most meshes are made of it is exactly
    // the per-pixel result, and software GL shades pixels many times more often than vertices.
    // Display(albedo² × light) is albedo × √light (clamped), so each vertex hands on the root of the
    // light in the shade and in the sun, and a pixel only picks one by the shadow map.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform int lit;
        uniform vec3 lightDirection;
        uniform vec3 sunLight;
        uniform vec3 skyLight;
        uniform vec3 groundLight;
        uniform vec3 cameraPosition;
        uniform int fogMode;
        uniform vec3 fogParams;
        out vec2 fragUv;
        // The vertex colour comes already lit: every value a pixel interpolates costs software GL
        // on every pixel, and the light is linear in the colour.
        #ifdef SUNVARIES
        // rgb: the colour in the shade; a: the colour's alpha.
        out vec4 fragShade;
        // The colour in the sun (the same as in the shade on a face turned from the sun).
        out vec3 fragLit;
        #else
        out vec4 fragColor;
        #endif
        // 1 is no fog.
        out float fragFog;
        #ifdef SHADOW
        uniform mat4 shadowMatrix;
        out vec3 fragShadow;
        #endif
        #ifdef WORLD
        out vec3 fragWorld;
        #endif
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            #ifdef WORLD
            fragWorld = world.xyz;
            #endif
            #ifdef SHADOW
            vec4 sp = shadowMatrix * world;
            fragShadow = sp.xyz / sp.w * 0.5 + 0.5;
            #endif
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vec3 shade = vec3(1.0);
            vec3 sunlit = vec3(1.0);
            float f = 1.0;
            if (lit == 1) {
                vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                float sun = max(dot(n, -lightDirection), 0.0);
                vec3 ambient = mix(groundLight, skyLight, n.y * 0.5 + 0.5);
                if (fogMode > 0) {
                    float d = length(world.xyz - cameraPosition);
                    f = fogMode == 1 ? (fogParams.y - d) / max(fogParams.y - fogParams.x, 0.001)
                      : fogMode == 2 ? exp(-fogParams.z * d)
                      : exp(-(fogParams.z * d) * (fogParams.z * d));
                }
                shade = sqrt(ambient);
                sunlit = sqrt(ambient + sunLight * sun);
            }
            #ifdef SUNVARIES
            fragShade = vec4(vertexColor.rgb * shade, vertexColor.a);
            fragLit = vertexColor.rgb * sunlit;
            #else
            fragColor = vec4(vertexColor.rgb * sunlit, vertexColor.a);
            #endif
            fragFog = clamp(f, 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec2 fragUv;
        #ifdef SUNVARIES
        in vec4 fragShade;
        in vec3 fragLit;
        #else
        in vec4 fragColor;
        #endif
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 fogColor;
        out vec4 finalColor;
        #ifdef WORLD
        in vec3 fragWorld;
        #endif
        #ifdef SHADOW
        in vec3 fragShadow;
        uniform sampler2D shadowMap;
        // 1 in the open, 0 in the sun's shadow; outside the map's area everything is in the open.
        float sunlitFactor() {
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
            // The light model of the engine layer (linear light, a sky-to-ground hemisphere, the sun
            // on top, back to display values) arrives in the colour; the pixel adds its sun share.
            #ifdef SUNVARIES
            float sun = 1.0;
            #ifdef SHADOW
            sun = sunlitFactor();
            #endif
            #ifdef COOKIE
            vec2 cuv = vec2(dot(fragWorld, cookieRight), dot(fragWorld, cookieUp)) / cookieParams.x + cookieParams.yz;
            sun *= texture(cookieTexture, cuv).r;
            #endif
            vec4 color = vec4(mix(fragShade.rgb, fragLit, sun), fragShade.a);
            #else
            vec4 color = fragColor;
            #endif
            vec4 albedo = texture(texture0, fragUv) * colDiffuse * color;
            vec3 rgb = albedo.rgb;
            if (lit == 1) rgb = min(rgb, 1.0);
            #ifdef PROJECTORS
            if (projectorCount > 0) rgb = project(rgb, projectorMatrix[0], projectorTexture0, projectorColor[0]);
            if (projectorCount > 1) rgb = project(rgb, projectorMatrix[1], projectorTexture1, projectorColor[1]);
            if (projectorCount > 2) rgb = project(rgb, projectorMatrix[2], projectorTexture2, projectorColor[2]);
            if (projectorCount > 3) rgb = project(rgb, projectorMatrix[3], projectorTexture3, projectorColor[3]);
            #endif
            if (lit == 1) rgb = mix(fogColor, rgb, fragFog);
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    private const int ShadowBit = 1, CookieBit = 2, ProjectorsBit = 4;

    /// <summary>One compiled combination and where its uniforms are.</summary>
    private sealed class Variant
    {
        public Rl.Shader Shader;
        public int UvTransform, Lit, LightDirection, SunLight, SkyLight, GroundLight, Camera, FogMode, FogColor, FogParams;
        public int ShadowMatrix, CookieRight, CookieUp, CookieParams, ProjectorCount, ProjectorMatrix, ProjectorColor;
    }

    private readonly Variant[] _variants = new Variant[8];
    private Variant _current;
    public Rl.Material Material;

    // What the frame was set up with, handed to the variant that draws it.
    private Vector3 _cameraPosition;
    private LightFrame _light;
    private int _fogMode;
    private Color _fogColor;
    private System.Numerics.Vector3 _fogParams;
    private bool _shadowOn, _cookieOn;
    private Matrix4x4 _worldToShadow;
    private Vector3 _cookieRight, _cookieUp;
    private System.Numerics.Vector3 _cookieParams;
    private int _projectorCount;
    private Matrix4x4[] _projectorMatrices;
    private System.Numerics.Vector4[] _projectorColors;

    public WorldShader()
    {
        for (int features = 0; features < _variants.Length; features++) _variants[features] = Make(features);
        _current = _variants[0];
        Material = Rl.Raylib.LoadMaterialDefault();
        Material.Shader = _current.Shader;
    }

    public Rl.Shader Shader => _current.Shader;

    /// <summary>True when the GPU compiled the shader; raylib falls back to its default one otherwise.</summary>
    public bool IsValid => _variants[0].Shader.Id != Rl.Rlgl.GetShaderIdDefault();

    private static Variant Make(int features)
    {
        var head = new System.Text.StringBuilder("#version 330\n");
        if ((features & ShadowBit) != 0) head.Append("#define SHADOW\n");
        if ((features & CookieBit) != 0) head.Append("#define COOKIE\n");
        if ((features & ProjectorsBit) != 0) head.Append("#define PROJECTORS\n");
        if ((features & (CookieBit | ProjectorsBit)) != 0) head.Append("#define WORLD\n");
        if ((features & (ShadowBit | CookieBit)) != 0) head.Append("#define SUNVARIES\n");
        var shader = Rl.Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
        var v = new Variant { Shader = shader };
        int Loc(string name) => Rl.Raylib.GetShaderLocation(shader, name);
        v.UvTransform = Loc("uvTransform");
        v.Lit = Loc("lit");
        v.LightDirection = Loc("lightDirection");
        v.SunLight = Loc("sunLight");
        v.SkyLight = Loc("skyLight");
        v.GroundLight = Loc("groundLight");
        v.Camera = Loc("cameraPosition");
        v.FogMode = Loc("fogMode");
        v.FogColor = Loc("fogColor");
        v.FogParams = Loc("fogParams");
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
        _fogMode = !settings.fog ? 0 : settings.fogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        _fogColor = settings.fogColor;
        _fogParams = new System.Numerics.Vector3(settings.fogStartDistance, settings.fogEndDistance, settings.fogDensity);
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
        _worldToShadow = worldToShadow;
    }

    /// <summary>After the frame's Set calls: picks the program with just the features in use and hands it the frame's values.</summary>
    public void Apply()
    {
        int features = (_shadowOn ? ShadowBit : 0) | (_cookieOn ? CookieBit : 0) | (_projectorCount > 0 ? ProjectorsBit : 0);
        var v = _variants[features];
        // A combination that did not compile draws without its extras rather than not at all.
        if (v.Shader.Id == Rl.Rlgl.GetShaderIdDefault()) v = _variants[0];
        _current = v;
        Material.Shader = v.Shader;
        var sh = v.Shader;
        SetVec3(sh, v.Camera, _cameraPosition);
        SetVec3(sh, v.LightDirection, _light.Direction);
        SetVec3(sh, v.SunLight, _light.Sun);
        SetVec3(sh, v.SkyLight, _light.Sky);
        SetVec3(sh, v.GroundLight, _light.Ground);
        SetInt(sh, v.FogMode, _fogMode);
        Rl.Raylib.SetShaderValue(sh, v.FogColor, new System.Numerics.Vector3(_fogColor.r, _fogColor.g, _fogColor.b), Rl.ShaderUniformDataType.Vec3);
        Rl.Raylib.SetShaderValue(sh, v.FogParams, _fogParams, Rl.ShaderUniformDataType.Vec3);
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

    public void SetMaterial(bool lit, Vector2 scale, Vector2 offset)
    {
        SetInt(_current.Shader, _current.Lit, lit ? 1 : 0);
        Rl.Raylib.SetShaderValue(_current.Shader, _current.UvTransform, new System.Numerics.Vector4(scale.x, scale.y, offset.x, offset.y), Rl.ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        foreach (var v in _variants)
            if (v != null && v.Shader.Id != Rl.Rlgl.GetShaderIdDefault()) Rl.Raylib.UnloadShader(v.Shader);
    }
}
