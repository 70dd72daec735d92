/*
 * Compiles one GLSL program and feeds its uniforms, so that a view's meshes and its sky are drawn
 * with the same shader. The constructor looks up each uniform's location once; after that the
 * methods only send values, and the program keeps each value until it is sent again. A view starts
 * with SetFrame, which also clears point lights, effects and the remembered per-draw values.
 * SetEffects may follow it, and then SetPoints and SetDraw run before the draws they apply to.
 * SetDraw compares against the last values it sent, so those fields must stay in step with what
 * the program holds.
 */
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
    /// <summary>
    /// Must equal the literal 8 that sizes pointPos, pointColor and pointRange in the vertex
    /// source; the two are not linked, so change them together.
    /// </summary>
    public const int MaxPointLights = 8;

    /// <summary>
    /// The vertex attributes, mvp, matModel and matNormal carry raylib's default names, which it
    /// binds itself; rename them and the meshes lose their data. Falloff example: range 10 at
    /// distance 5 gives x = 0.5, w = 0.9375 and 0.879 / 2.5 = 0.35, and it is zero from the range
    /// outwards. The 1e-4 floors keep a light sitting on a vertex from dividing by zero. At
    /// distance 5 the shadow offset is 0.012 units facing the lamp and 0.042 edge-on. Sky depth
    /// lands just inside the far plane, so it is not clipped.
    /// </summary>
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
        uniform int shadowMode;
        uniform mat4 lightVP;
        uniform vec3 spotPosV;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragLight;
        out float fragFog;
        out vec4 fragLightPos;
        // The depth pre-pass draws the same triangles with its own shader: the depths must match to the bit.
        invariant gl_Position;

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
            // Where the point falls in the flashlight's shadow map, moved off its surface a little
            // (more at a glancing angle and further off) so a surface does not shadow itself.
            if (shadowMode > 0)
            {
                vec3 toLight = spotPosV - fragPosition;
                float d = length(toLight);
                float glance = 1.0 - max(dot(fragNormal, toLight / max(d, 1e-4)), 0.0);
                fragLightPos = lightVP * vec4(fragPosition + fragNormal * (0.012 + 0.03 * glance) * (0.4 + 0.12 * d), 1.0);
            }
            else fragLightPos = vec4(0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (skyMode == 1) gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    /// <summary>
    /// Sky returns early, untouched by lights, fog and gamma. Points outside the shadow map count
    /// as lit, so its border casts no false shadow. fragFog is the share of surface colour kept: 1
    /// shows no fog, 0 only fog. Vignette is nil at the centre and reaches its full value in the
    /// corners, where dot(q, q) * 2 is 1. The sqrt branch equals the pow one at gamma 1 and is
    /// cheaper; a linear 0.25 shows as 0.5 there and as 0.71 at gamma 2.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragLight;
        in float fragFog;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform int shadowMode;
        uniform float shadowTexel;
        uniform int bumpOn;
        uniform int heightAlpha;
        uniform vec2 viewSize;
        uniform float vignette;
        uniform float grain;
        uniform float grainSeed;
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

        // How much of the flashlight reaches the point: 1 lit, 0 in the shadow of something nearer the lamp.
        float lit()
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (fragLightPos.w <= 0.0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            if (shadowMode == 1) return step(p.z, texture(shadowMap, p.xy).r);
            // Four taps a texel apart, weighed by where the point falls between them: soft edges.
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 c = (floor(t) + 0.5) * shadowTexel;
            float a = step(p.z, texture(shadowMap, c).r);
            float b = step(p.z, texture(shadowMap, c + vec2(shadowTexel, 0.0)).r);
            float e = step(p.z, texture(shadowMap, c + vec2(0.0, shadowTexel)).r);
            float g = step(p.z, texture(shadowMap, c + vec2(shadowTexel)).r);
            return mix(mix(a, b, f.x), mix(e, g, f.x), f.y);
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 base = tex * colDiffuse * fragColor;
            // A house texture keeps a height in its alpha, not coverage.
            if (heightAlpha == 1) base.a = colDiffuse.a * fragColor.a;
            vec2 q = gl_FragCoord.xy / viewSize - 0.5;
            float shade = 1.0 - vignette * smoothstep(0.1, 0.55, dot(q, q) * 2.0);
            // An integer hash of the pixel and the grain's frame: cheap where sin is not.
            uvec2 px = uvec2(gl_FragCoord.xy);
            uint hh = px.x * 1973u + px.y * 9277u + uint(grainSeed) * 26699u;
            hh = (hh ^ (hh >> 13u)) * 0x5bd1e995u;
            hh ^= hh >> 15u;
            float noise = float(hh & 1023u) / 1023.0 - 0.5;
            if (skyMode == 1) { finalColor = vec4(base.rgb * shade + grain * noise, 1.0); return; }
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
                vec3 n = normalize(fragNormal);
                if (bumpOn == 1 && heightAlpha == 1)
                {
                    // The texture's height as a bump of about a centimetre, from its slope across the screen.
                    vec3 dpx = dFdx(fragPosition), dpy = dFdy(fragPosition);
                    float dhx = dFdx(tex.a), dhy = dFdy(tex.a);
                    vec3 r1 = cross(dpy, n), r2 = cross(n, dpx);
                    float det = dot(dpx, r1);
                    vec3 grad = sign(det) * (dhx * r1 + dhy * r2);
                    n = normalize(abs(det) * n - 0.012 * grad);
                }
                float reach = cone * w * w / (1.0 + 0.3 * d);
                if (shadowMode > 0 && reach > 0.0) reach *= lit();
                light += spotColor * (max(dot(n, L), 0.0) * reach);
            }
            vec3 col = albedo * light + emission;
            col = mix(fogColor, col, fragFog);
            col = max(col, vec3(0.0));
            // Back to screen tones (gamma 2), lifted or lowered by the player's brightness.
            vec3 shown = displayGamma == 1.0 ? sqrt(col) : pow(col, vec3(0.5 / displayGamma));
            // The edges a little darker, and a grain that moves with the game's clock, more in the dark.
            shown = shown * shade + grain * noise * (1.0 - 0.6 * shown);
            finalColor = vec4(shown, base.a);
        }
        """;

    /// <summary>
    /// Owned by this object: the struct is only a handle, so copies of it stop working once Dispose
    /// has run.
    /// </summary>
    public Shader Shader { get; }
    /// <summary>The display gamma of the 3D view (the player's brightness); the UI is drawn without it.</summary>
    public float Gamma { get; set; } = 1f;
    /// <summary>
    /// Locations belong to this one linked program. One the compiler dropped as unused is -1, and
    /// sending to it has no effect.
    /// </summary>
    readonly int locViewPos, locAmbient, locEmission, locSky, locFogColor, locFogDensity, locUvScale;
    readonly int locSpotOn, locSpotPos, locSpotDir, locSpotColor, locSpotRange, locSpotOuter, locSpotInner;
    readonly int locPointCount, locPointPos, locPointColor, locPointRange, locGamma;
    readonly int locShadowMode, locLightVP, locSpotPosV, locShadowMap, locShadowTexel, locBumpOn, locHeightAlpha;
    readonly int locViewSize, locVignette, locGrain, locGrainSeed;
    /// <summary>
    /// Mirrors of the uniforms SetDraw sends. Minus one means nothing has been sent yet in this
    /// view, so it is reserved and not a value for a draw to pass; the two flags are only ever 0 or
    /// 1.
    /// </summary>
    Vector3 lastEmission = new(-1);
    Vector2 lastUv = new(-1);
    int lastSky = -1, lastHeight = -1;

    /// <summary>The texture unit the flashlight's shadow map is bound to for the whole view.</summary>
    public const int ShadowSlot = 7;

    /// <summary>
    /// Needs the window's OpenGL context current, since it compiles and links on the driver.
    /// </summary>
    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Stops here, so no instance exists whose locations were taken from a program that failed
        // to build.
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lighting shader did not compile");
        // The name must match the GLSL text letter for letter; the C# compiler cannot check it.
        int L(string n) => Raylib.GetShaderLocation(Shader, n);
        locViewPos = L("viewPos"); locAmbient = L("ambient"); locEmission = L("emission"); locSky = L("skyMode");
        locFogColor = L("fogColor"); locFogDensity = L("fogDensity"); locUvScale = L("uvScale");
        locSpotOn = L("spotOn"); locSpotPos = L("spotPos"); locSpotDir = L("spotDir"); locSpotColor = L("spotColor");
        locSpotRange = L("spotRange"); locSpotOuter = L("spotCosOuter"); locSpotInner = L("spotCosInner");
        locGamma = L("displayGamma");
        // Arrays are looked up by their first element; SetPoints then fills count elements from
        // that location on.
        locPointCount = L("pointCount"); locPointPos = L("pointPos[0]"); locPointColor = L("pointColor[0]"); locPointRange = L("pointRange[0]");
        locShadowMode = L("shadowMode"); locLightVP = L("lightVP"); locSpotPosV = L("spotPosV"); locShadowMap = L("shadowMap");
        locShadowTexel = L("shadowTexel"); locBumpOn = L("bumpOn"); locHeightAlpha = L("heightAlpha");
        locViewSize = L("viewSize"); locVignette = L("vignette"); locGrain = L("grain"); locGrainSeed = L("grainSeed");
        // A sampler uniform holds a texture unit's number, not a texture's id. Once is enough, as
        // nothing else here writes it and the program keeps it.
        Raylib.SetShaderValue(Shader, locShadowMap, ShadowSlot, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// What a view adds to its light: the flashlight's shadow (0 none, 1 one tap, 2 four taps
    /// softened) with the light's view and projection, the bump of the house's surfaces, and over
    /// the picture its vignette and film grain.
    /// </summary>
    public readonly record struct FrameEffects(
        int ShadowMode, Matrix4x4 LightViewProj, float ShadowTexel, bool Bump,
        Vector2 ViewSize, float Vignette, float Grain, float GrainSeed);

    /// <summary>Sets a view's effects; after <see cref="SetFrame"/>, whose flashlight the shadow belongs to.</summary>
    public void SetEffects(in FrameEffects e, Vector3 spotPos)
    {
        // With mode 0 the shader reads none of the other shadow uniforms, so whatever an earlier
        // view left in them does no harm.
        Raylib.SetShaderValue(Shader, locShadowMode, e.ShadowMode, ShaderUniformDataType.Int);
        if (e.ShadowMode > 0)
        {
            // System.Numerics puts translation in the fourth row, while raylib reads the same
            // struct with it in the fourth column, to suit the shader's matrix * vector. Without
            // the transpose the points would land in the wrong place on the shadow map.
            Raylib.SetShaderValueMatrix(Shader, locLightVP, Matrix4x4.Transpose(e.LightViewProj));
            // The vertex stage's own copy of the lamp position, used to push points off their
            // surface. It must be the position given to SetFrame, or the offset is worked out for
            // another lamp.
            Set(locSpotPosV, spotPos);
            // One texel as a fraction of the map's side, 1/1024 for a map 1024 wide. It serves
            // both axes, so the map is taken to be square, and mode 2 divides by it, so it must
            // not be zero.
            Raylib.SetShaderValue(Shader, locShadowTexel, e.ShadowTexel, ShaderUniformDataType.Float);
        }
        Raylib.SetShaderValue(Shader, locBumpOn, e.Bump ? 1 : 0, ShaderUniformDataType.Int);
        // In pixels, as gl_FragCoord is divided by it to place the vignette; neither side may be
        // zero.
        Raylib.SetShaderValue(Shader, locViewSize, e.ViewSize, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, locVignette, e.Vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locGrain, e.Grain, ShaderUniformDataType.Float);
        // The shader cuts the seed to a whole number, so the grain changes only when the seed
        // reaches the next integer: 3.2 and 3.9 give the same pattern.
        Raylib.SetShaderValue(Shader, locGrainSeed, e.GrainSeed, ShaderUniformDataType.Float);
    }

    /// <summary>Lights and fog for one view.</summary>
    public readonly record struct FrameLights(
        Vector3 ViewPos, Vector3 Ambient, Vector3 FogColor, float FogDensity,
        bool SpotOn, Vector3 SpotPos, Vector3 SpotDir, Vector3 SpotColor, float SpotRange, float SpotCosOuter, float SpotCosInner);

    /// <summary>Lights and fog shared by every draw of a view; point lights come per draw.</summary>
    public void SetFrame(in FrameLights f)
    {
        Set(locViewPos, f.ViewPos);
        // Ambient and fog are squared here, so 0.5 goes up as 0.25 and the final square root
        // brings it back. The flashlight, point light and emission colours are sent as they come
        // and so count as already linear.
        Set(locAmbient, Linear(f.Ambient));
        Set(locFogColor, Linear(f.FogColor));
        Raylib.SetShaderValue(Shader, locFogDensity, f.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locSpotOn, f.SpotOn ? 1 : 0, ShaderUniformDataType.Int);
        // The direction points from the lamp into the scene and must have unit length, because its
        // dot product with the ray is compared with the cone's cosines.
        Set(locSpotPos, f.SpotPos); Set(locSpotDir, f.SpotDir); Set(locSpotColor, f.SpotColor);
        Raylib.SetShaderValue(Shader, locSpotRange, f.SpotRange, ShaderUniformDataType.Float);
        // Cosines, not angles, so the outer is the smaller: a 30 degree edge with a 20 degree core
        // is 0.866 and 0.940. GLSL's smoothstep is undefined unless the first is below the second.
        Raylib.SetShaderValue(Shader, locSpotOuter, f.SpotCosOuter, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locSpotInner, f.SpotCosInner, ShaderUniformDataType.Float);
        // Read only here, so a new Gamma shows from the next SetFrame.
        Raylib.SetShaderValue(Shader, locGamma, Gamma, ShaderUniformDataType.Float);
        // Keeps the previous view's point lights out of this one; the empty arrays are not read,
        // since a count of zero returns first.
        SetPoints(0, Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<float>());
        // Forces the first SetDraw of the view to send all four values, whatever the last view
        // ended with.
        lastEmission = new(-1); lastUv = new(-1); lastSky = -1; lastHeight = -1;
        // A view that asks for no effects gets none. This is also why SetEffects has to come after
        // SetFrame: called before, its values would be overwritten here.
        SetEffects(new FrameEffects(0, Matrix4x4.Identity, 0, false, Vector2.One, 0, 0, 0), default);
    }

    /// <summary>The point lights that reach the next draws (at most eight).</summary>
    public void SetPoints(int count, Vector3[] pos, Vector3[] colour, float[] range)
    {
        // Given 11 lights, the first 8 are used and the rest dropped, so the caller should put the
        // ones that matter most first. Each array needs at least this many elements, because the
        // native call reads that many from it.
        count = Math.Min(count, MaxPointLights);
        Raylib.SetShaderValue(Shader, locPointCount, count, ShaderUniformDataType.Int);
        // Old lights stay in the program's arrays, but the vertex loop stops at pointCount and
        // does not reach them.
        if (count == 0) return;
        Raylib.SetShaderValueV(Shader, locPointPos, pos, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, locPointColor, colour, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, locPointRange, range, ShaderUniformDataType.Float, count);
    }

    /// <summary>Per-draw values, sent only when they change.</summary>
    public void SetDraw(Vector3 emission, Vector2 uvScale, bool sky, bool heightInAlpha = false)
    {
        var h = heightInAlpha ? 1 : 0;
        // Each remembered value is updated together with its send; write one of these uniforms
        // elsewhere without updating its field and a later draw may wrongly skip it.
        if (h != lastHeight) { Raylib.SetShaderValue(Shader, locHeightAlpha, h, ShaderUniformDataType.Int); lastHeight = h; }
        if (emission != lastEmission) { Set(locEmission, emission); lastEmission = emission; }
        if (uvScale != lastUv) { Raylib.SetShaderValue(Shader, locUvScale, uvScale, ShaderUniformDataType.Vec2); lastUv = uvScale; }
        var s = sky ? 1 : 0;
        if (s != lastSky) { Raylib.SetShaderValue(Shader, locSky, s, ShaderUniformDataType.Int); lastSky = s; }
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>Colours are authored as seen on screen; lighting works in linear light.</summary>
    public static Vector3 Linear(Vector3 c) => c * c;

    /// <summary>
    /// Call it while the OpenGL context still exists, and draw nothing with Shader afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
