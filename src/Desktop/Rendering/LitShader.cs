using System.Numerics;
using Raylib_cs;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// The one lighting shader: low ambient light, the flashlight as a spot with a soft edge (per
/// pixel), up to eight point lights (per vertex) and exponential distance fog, lit in linear space
/// (gamma 2, for speed in software rendering); fog and point lights per vertex, the flashlight per pixel. The same shader draws the sky unlit at the far
/// plane, so it only fills what geometry left empty.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform int skyMode;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragLight;
        out float fragFog;

        // Smooth to zero at the range, softer than inverse square so far walls stay readable.
        float falloff(float d, float range)
        {
            float x = clamp(d / range, 0.0, 1.0);
            float w = 1.0 - x * x * x * x;
            return w * w / (1.0 + 0.3 * d);
        }

        void main()
        {
            fragTexCoord = vertexTexCoord * uvScale;
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Point lights are lit per vertex (static faces are cut into about one-unit tiles for it);
            // the flashlight, whose edge must stay sharp, is lit per pixel.
            vec3 light = ambient;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 L = pointPos[i] - fragPosition;
                float d = length(L);
                light += pointColor[i] * (max(dot(fragNormal, L / max(d, 1e-4)), 0.0) * falloff(d, pointRange[i]));
            }
            fragLight = light;
            // Fog per vertex too: faces are tiled finely enough for distance to vary smoothly.
            fragFog = exp(-fogDensity * length(viewPos - fragPosition));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (skyMode == 1) gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int skyMode;
        uniform vec3 fogColor;
        uniform float displayGamma;
        uniform int spotOn;
        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec3 spotColor;
        uniform float spotRange;
        uniform float spotCosOuter;
        uniform float spotCosInner;
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (skyMode == 1) { finalColor = vec4(base.rgb, 1.0); return; }
            vec3 albedo = base.rgb * base.rgb; // gamma 2: close to sRGB and far cheaper than pow
            vec3 light = fragLight;
            if (spotOn == 1)
            {
                vec3 L = spotPos - fragPosition;
                float d = length(L);
                L /= max(d, 1e-4);
                float cone = smoothstep(spotCosOuter, spotCosInner, dot(-L, spotDir));
                float x = clamp(d / spotRange, 0.0, 1.0);
                float w = 1.0 - x * x * x * x;
                light += spotColor * (max(dot(normalize(fragNormal), L), 0.0) * cone * w * w / (1.0 + 0.3 * d));
            }
            vec3 col = albedo * light + emission;
            col = mix(fogColor, col, fragFog);
            col = max(col, vec3(0.0));
            // Back to screen tones (gamma 2), lifted or lowered by the player's brightness.
            finalColor = vec4(displayGamma == 1.0 ? sqrt(col) : pow(col, vec3(0.5 / displayGamma)), base.a);
        }
        """;

    public Shader Shader { get; }
    /// <summary>The display gamma of the 3D view (the player's brightness); the UI is drawn without it.</summary>
    public float Gamma { get; set; } = 1f;
    readonly int locViewPos, locAmbient, locEmission, locSky, locFogColor, locFogDensity, locUvScale;
    readonly int locSpotOn, locSpotPos, locSpotDir, locSpotColor, locSpotRange, locSpotOuter, locSpotInner;
    readonly int locPointCount, locPointPos, locPointColor, locPointRange, locGamma;
    Vector3 lastEmission = new(-1);
    Vector2 lastUv = new(-1);
    int lastSky = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lighting shader did not compile");
        int L(string n) => Raylib.GetShaderLocation(Shader, n);
        locViewPos = L("viewPos"); locAmbient = L("ambient"); locEmission = L("emission"); locSky = L("skyMode");
        locFogColor = L("fogColor"); locFogDensity = L("fogDensity"); locUvScale = L("uvScale");
        locSpotOn = L("spotOn"); locSpotPos = L("spotPos"); locSpotDir = L("spotDir"); locSpotColor = L("spotColor");
        locSpotRange = L("spotRange"); locSpotOuter = L("spotCosOuter"); locSpotInner = L("spotCosInner");
        locGamma = L("displayGamma");
        locPointCount = L("pointCount"); locPointPos = L("pointPos[0]"); locPointColor = L("pointColor[0]"); locPointRange = L("pointRange[0]");
    }

    /// <summary>Lights and fog for one view.</summary>
    public readonly record struct FrameLights(
        Vector3 ViewPos, Vector3 Ambient, Vector3 FogColor, float FogDensity,
        bool SpotOn, Vector3 SpotPos, Vector3 SpotDir, Vector3 SpotColor, float SpotRange, float SpotCosOuter, float SpotCosInner);

    /// <summary>Lights and fog shared by every draw of a view; point lights come per draw.</summary>
    public void SetFrame(in FrameLights f)
    {
        Set(locViewPos, f.ViewPos);
        Set(locAmbient, Linear(f.Ambient));
        Set(locFogColor, Linear(f.FogColor));
        Raylib.SetShaderValue(Shader, locFogDensity, f.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locSpotOn, f.SpotOn ? 1 : 0, ShaderUniformDataType.Int);
        Set(locSpotPos, f.SpotPos); Set(locSpotDir, f.SpotDir); Set(locSpotColor, f.SpotColor);
        Raylib.SetShaderValue(Shader, locSpotRange, f.SpotRange, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locSpotOuter, f.SpotCosOuter, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locSpotInner, f.SpotCosInner, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locGamma, Gamma, ShaderUniformDataType.Float);
        SetPoints(0, Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<float>());
        lastEmission = new(-1); lastUv = new(-1); lastSky = -1;
    }

    /// <summary>The point lights that reach the next draws (at most eight).</summary>
    public void SetPoints(int count, Vector3[] pos, Vector3[] colour, float[] range)
    {
        count = Math.Min(count, MaxPointLights);
        Raylib.SetShaderValue(Shader, locPointCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValueV(Shader, locPointPos, pos, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, locPointColor, colour, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, locPointRange, range, ShaderUniformDataType.Float, count);
    }

    /// <summary>Per-draw values, sent only when they change.</summary>
    public void SetDraw(Vector3 emission, Vector2 uvScale, bool sky)
    {
        if (emission != lastEmission) { Set(locEmission, emission); lastEmission = emission; }
        if (uvScale != lastUv) { Raylib.SetShaderValue(Shader, locUvScale, uvScale, ShaderUniformDataType.Vec2); lastUv = uvScale; }
        var s = sky ? 1 : 0;
        if (s != lastSky) { Raylib.SetShaderValue(Shader, locSky, s, ShaderUniformDataType.Int); lastSky = s; }
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>Colours are authored as seen on screen; lighting works in linear light.</summary>
    public static Vector3 Linear(Vector3 c) => c * c;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
