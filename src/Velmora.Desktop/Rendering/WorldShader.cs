using Matrix4x4 = System.Numerics.Matrix4x4;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: a directional light (with an optional cookie), the
/// ambient colour, fog, the material's colour, texture and texture offset, and up to four projectors.
/// Lighting and fog are worked out in the engine's world space. The vertex stage is kept lean:
/// software GL shades vertices on one thread but fragments on all of them.
/// </summary>
public sealed unsafe class WorldShader : IDisposable
{
    public const int MaxProjectors = 4;
    public const int CookieSlot = 1;
    public const int FirstProjectorSlot = 2;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform mat4 shadowMatrix;
        out vec3 fragShadow;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            vec4 sp = shadowMatrix * world;
            fragShadow = sp.xyz / sp.w * 0.5 + 0.5;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform sampler2D cookieTexture;
        uniform sampler2D projectorTexture0;
        uniform sampler2D projectorTexture1;
        uniform sampler2D projectorTexture2;
        uniform sampler2D projectorTexture3;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 lightDirection;
        uniform vec3 sunLight;
        uniform vec3 skyLight;
        uniform vec3 groundLight;
        uniform vec3 cameraPosition;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int cookieOn;
        uniform vec3 cookieRight;
        uniform vec3 cookieUp;
        uniform vec3 cookieParams;
        uniform int projectorCount;
        uniform mat4 projectorMatrix[4];
        uniform vec4 projectorColor[4];
        uniform int shadowOn;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        in vec3 fragShadow;
        out vec4 finalColor;

        // 1 in the open, 0 in the sun's shadow; outside the map's area everything is in the open.
        float sunlitFactor() {
            if (shadowOn == 0) return 1.0;
            vec3 c = fragShadow;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            return c.z - 0.0012 <= texture(shadowMap, c.xy).r ? 1.0 : 0.0;
        }

        vec3 project(vec3 rgb, mat4 m, sampler2D tex, vec4 tint) {
            vec4 p = m * vec4(fragWorld, 1.0);
            if (p.w <= 0.0) return rgb;
            vec2 uv = p.xy / p.w;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0 || p.z < 0.0 || p.z > 1.0) return rgb;
            vec4 c = texture(tex, uv) * tint;
            return mix(rgb, c.rgb, c.a);
        }

        void main() {
            vec4 albedo = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 rgb = albedo.rgb;
            if (lit == 1) {
                // The light model of the engine layer, step for step: linear light, a sky-to-ground
                // hemisphere, the sun on top, back to display values.
                vec3 n = normalize(fragNormal);
                float sun = max(dot(n, -lightDirection), 0.0);
                if (cookieOn == 1) {
                    vec2 cuv = vec2(dot(fragWorld, cookieRight), dot(fragWorld, cookieUp)) / cookieParams.x + cookieParams.yz;
                    sun *= texture(cookieTexture, cuv).r;
                }
                if (sun > 0.0) sun *= sunlitFactor();
                vec3 ambient = mix(groundLight, skyLight, n.y * 0.5 + 0.5);
                vec3 lin = albedo.rgb * albedo.rgb;
                rgb = sqrt(clamp(lin * (ambient + sunLight * sun), 0.0, 1.0));
            }
            if (projectorCount > 0) rgb = project(rgb, projectorMatrix[0], projectorTexture0, projectorColor[0]);
            if (projectorCount > 1) rgb = project(rgb, projectorMatrix[1], projectorTexture1, projectorColor[1]);
            if (projectorCount > 2) rgb = project(rgb, projectorMatrix[2], projectorTexture2, projectorColor[2]);
            if (projectorCount > 3) rgb = project(rgb, projectorMatrix[3], projectorTexture3, projectorColor[3]);
            if (lit == 1 && fogMode > 0) {
                float d = length(fragWorld - cameraPosition);
                float f = fogMode == 1 ? (fogParams.y - d) / max(fogParams.y - fogParams.x, 0.001)
                        : fogMode == 2 ? exp(-fogParams.z * d)
                        : exp(-(fogParams.z * d) * (fogParams.z * d));
                rgb = mix(fogColor, rgb, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    public Rl.Shader Shader { get; }
    public Rl.Material Material;
    public const int ShadowSlot = FirstProjectorSlot + MaxProjectors;
    private readonly int _uvTransform, _lit, _lightDirection, _sunLight, _skyLight, _groundLight, _camera, _fogMode, _fogColor, _fogParams;
    private readonly int _shadowOn, _shadowMatrix, _shadowTexel;
    private readonly int _cookieOn, _cookieRight, _cookieUp, _cookieParams, _projectorCount, _projectorMatrix, _projectorColor;

    public WorldShader()
    {
        Shader = Rl.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Material = Rl.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        _uvTransform = Loc("uvTransform");
        _lit = Loc("lit");
        _lightDirection = Loc("lightDirection");
        _sunLight = Loc("sunLight");
        _skyLight = Loc("skyLight");
        _groundLight = Loc("groundLight");
        _shadowOn = Loc("shadowOn");
        _shadowMatrix = Loc("shadowMatrix");
        _shadowTexel = Loc("shadowTexel");
        SetInt(Loc("shadowMap"), ShadowSlot);
        _camera = Loc("cameraPosition");
        _fogMode = Loc("fogMode");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _cookieOn = Loc("cookieOn");
        _cookieRight = Loc("cookieRight");
        _cookieUp = Loc("cookieUp");
        _cookieParams = Loc("cookieParams");
        _projectorCount = Loc("projectorCount");
        _projectorMatrix = Loc("projectorMatrix");
        _projectorColor = Loc("projectorColor");
        SetInt(Loc("cookieTexture"), CookieSlot);
        for (int i = 0; i < MaxProjectors; i++) SetInt(Loc("projectorTexture" + i), FirstProjectorSlot + i);
    }

    /// <summary>True when the GPU compiled the shader; raylib falls back to its default one otherwise.</summary>
    public bool IsValid => Shader.Id != Rl.Rlgl.GetShaderIdDefault();

    private int Loc(string name) => Rl.Raylib.GetShaderLocation(Shader, name);

    private void SetInt(int loc, int v) => Rl.Raylib.SetShaderValue(Shader, loc, v, Rl.ShaderUniformDataType.Int);
    private void SetVec3(int loc, Vector3 v) => Rl.Raylib.SetShaderValue(Shader, loc, new System.Numerics.Vector3(v.x, v.y, v.z), Rl.ShaderUniformDataType.Vec3);
    private void SetColor3(int loc, Color c) => Rl.Raylib.SetShaderValue(Shader, loc, new System.Numerics.Vector3(c.r, c.g, c.b), Rl.ShaderUniformDataType.Vec3);

    public void SetFrame(Vector3 camera, in LightFrame light, RenderSettingsState settings)
    {
        SetVec3(_camera, camera);
        SetVec3(_lightDirection, light.Direction);
        SetVec3(_sunLight, light.Sun);
        SetVec3(_skyLight, light.Sky);
        SetVec3(_groundLight, light.Ground);
        int mode = !settings.fog ? 0 : settings.fogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        SetInt(_fogMode, mode);
        SetColor3(_fogColor, settings.fogColor);
        Rl.Raylib.SetShaderValue(Shader, _fogParams, new System.Numerics.Vector3(settings.fogStartDistance, settings.fogEndDistance, settings.fogDensity), Rl.ShaderUniformDataType.Vec3);
    }

    public void SetCookie(bool on, Vector3 right, Vector3 up, float size, Vector2 offset)
    {
        SetInt(_cookieOn, on ? 1 : 0);
        if (!on) return;
        SetVec3(_cookieRight, right);
        SetVec3(_cookieUp, up);
        Rl.Raylib.SetShaderValue(Shader, _cookieParams, new System.Numerics.Vector3(MathF.Max(0.001f, size), offset.x, offset.y), Rl.ShaderUniformDataType.Vec3);
    }

    public void SetProjectors(int count, Matrix4x4[] matrices, System.Numerics.Vector4[] colors)
    {
        SetInt(_projectorCount, count);
        if (count == 0) return;
        Rl.Rlgl.EnableShader(Shader.Id);
        fixed (Matrix4x4* m = matrices) Rl.Rlgl.SetUniformMatrices(_projectorMatrix, m, MaxProjectors);
        fixed (System.Numerics.Vector4* c = colors) Rl.Raylib.SetShaderValueV(Shader, _projectorColor, c, Rl.ShaderUniformDataType.Vec4, MaxProjectors);
    }

    /// <summary>Turns the sun's shadow on with the matrix from world space to the map's clip space, or off.</summary>
    public void SetShadow(bool on, Matrix4x4 worldToShadow, int mapSize)
    {
        SetInt(_shadowOn, on ? 1 : 0);
        if (!on) return;
        Rl.Raylib.SetShaderValueMatrix(Shader, _shadowMatrix, worldToShadow);
        Rl.Raylib.SetShaderValue(Shader, _shadowTexel, 0.75f / mapSize, Rl.ShaderUniformDataType.Float);
    }

    public void SetMaterial(bool lit, Vector2 scale, Vector2 offset)
    {
        SetInt(_lit, lit ? 1 : 0);
        Rl.Raylib.SetShaderValue(Shader, _uvTransform, new System.Numerics.Vector4(scale.x, scale.y, offset.x, offset.y), Rl.ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Rl.Raylib.UnloadShader(Shader);
}
