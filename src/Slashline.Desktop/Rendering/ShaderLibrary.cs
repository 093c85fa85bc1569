using System.Numerics;
using Raylib_cs;
using Slashline.Engine.Core;
using Light = Slashline.Engine.Rendering.Light;
using LightType = Slashline.Engine.Rendering.LightType;
using EngineShader = Slashline.Engine.Rendering.Shader;
using Material = Slashline.Engine.Rendering.Material;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Every GLSL program of the window, in one table by name. Mesh shaders: the renderer's own "Lit" (lit
/// by the scene's lights: a few directional and point lights with range falloff, main colour, main
/// texture, emission), "Unlit" (colour times texture) and "Glow" (like Unlit; its materials blend additively,
/// as their Blend says, so it adds light and feeds bloom), and any a module adds with <see cref="Register"/>; a material whose
/// shader name is unknown is drawn with "Lit" after one warning. Full-screen shaders: the engine's
/// <see cref="EngineShader"/>s, one program per pass compiled with PASS defined to its index over
/// raylib's default vertex shader; one that does not compile is reported once and treated as missing.
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    /// <summary>The most lights a mesh is lit by; the renderer keeps the brightest for each camera.</summary>
    public const int MaxLights = 8;

    private sealed class Entry
    {
        public required GpuShader?[] Passes;
        public required bool FullScreen;
    }

    private readonly Dictionary<string, Entry> table = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly EngineLog log;

    /// <param name="instancing">false draws every object on its own (SLASHLINE_NO_INSTANCING=1), to compare</param>
    internal ShaderLibrary(EngineLog log, bool instancing = true)
    {
        this.log = log;
        // Three matrices and two colours (56 components) per instance, leaving room for uniforms some
        // drivers count against the same limit; 64 is where a longer run gains nothing.
        InstanceLimit = Gl.HasInstancing && instancing
            ? Math.Clamp((Gl.GetInteger(Gl.MaxVertexUniformComponents) - 256) / 56, 1, 64)
            : 1;
        Lit = Register("Lit", MeshVertex, LitFragment);
        Register("Unlit", MeshVertex, UnlitFragment);
        Register("Glow", MeshVertex, UnlitFragment);
    }

    public GpuShader Lit { get; }

    /// <summary>The most objects one instanced draw takes (1: no instancing here).</summary>
    public int InstanceLimit { get; }

    /// <summary>
    /// Compiles and links a mesh program under a name (replacing one of that name). Throws when it does
    /// not compile. A program over <see cref="MeshVertex"/> can also draw runs of objects (see <see cref="InstancedOf"/>).
    /// </summary>
    public GpuShader Register(string name, string vertexSource, string fragmentSource)
    {
        var s = Load(vertexSource, fragmentSource) ?? throw new InvalidOperationException($"shader '{name}' does not compile or link (see the GL messages above)");
        if (table.Remove(name, out var old)) Unload(old);
        var g = new GpuShader(name, s) { InstancedFragment = InstanceLimit > 1 && vertexSource == MeshVertex ? InstancedFragmentOf(fragmentSource) : null };
        table[name] = new Entry { Passes = [g], FullScreen = false };
        return g;
    }

    /// <summary>
    /// The program's twin that draws up to <see cref="GpuShader.MaxInstances"/> objects in one call,
    /// compiled the first time it is asked for (so a program only ever drawn one object at a time costs
    /// no second compile); null where there is none.
    /// </summary>
    internal GpuShader? InstancedOf(GpuShader g)
    {
        if (g.Instanced != null || g.InstancedFragment == null) return g.Instanced;
        var vertex = InstancedMeshVertex.Replace("MAX_INSTANCES 1", "MAX_INSTANCES " + InstanceLimit, StringComparison.Ordinal);
        if (Load(vertex, g.InstancedFragment) is { } s) g.Instanced = new GpuShader(g.Name, s) { MaxInstances = InstanceLimit };
        else log.Warning($"renderer: shader '{g.Name}' does not compile for instanced drawing; its objects are drawn one by one");
        g.InstancedFragment = null;
        return g.Instanced;
    }

    /// <summary>
    /// The fragment stage reading colour and emission from the instance (flat inputs the instanced
    /// vertex stage passes on) instead of uniforms; null when it does not declare both uniforms.
    /// </summary>
    private static string? InstancedFragmentOf(string fragment)
    {
        const string color = "uniform vec4 colDiffuse;", emission = "uniform vec4 u_emission;";
        if (!fragment.Contains(color, StringComparison.Ordinal) || !fragment.Contains(emission, StringComparison.Ordinal)) return null;
        return fragment
            .Replace(color, "flat in vec4 fragDiffuse;\n#define colDiffuse fragDiffuse", StringComparison.Ordinal)
            .Replace(emission, "flat in vec4 fragEmission;\n#define u_emission fragEmission", StringComparison.Ordinal);
    }

    /// <summary>The mesh program of that name, or null.</summary>
    public GpuShader? Find(string name) => table.TryGetValue(name, out var e) && !e.FullScreen ? e.Passes[0] : null;

    /// <summary>The program a material names, or "Lit" (warning once per unknown name).</summary>
    internal GpuShader For(Material m)
    {
        if (table.TryGetValue(m.ShaderName, out var e) && !e.FullScreen) return e.Passes[0]!;
        if (warned.Add(m.ShaderName)) log.Warning($"renderer: no shader '{m.ShaderName}' (material '{m.Name}'); drawn as Lit");
        return Lit;
    }

    /// <summary>Compiles every known full-screen shader now, so the first frames do not stall.</summary>
    internal void CompileFullScreen()
    {
        foreach (var s in EngineShader.All) FullScreenPass(s.Name, 0);
    }

    /// <summary>A full-screen shader's pass, or null (missing shader, bad pass, compile error).</summary>
    internal GpuShader? FullScreenPass(string name, int pass)
    {
        if (!table.TryGetValue(name, out var e))
        {
            e = new Entry { Passes = CompileFullScreen(name), FullScreen = true };
            table[name] = e;
        }
        else if (!e.FullScreen) return null;
        if ((uint)pass >= (uint)e.Passes.Length)
        {
            if (e.Passes.Length > 0 && warned.Add(name + "#" + pass)) log.Warning($"effects: shader '{name}' has no pass {pass}");
            return null;
        }
        return e.Passes[pass];
    }

    private GpuShader?[] CompileFullScreen(string name)
    {
        var s = EngineShader.Find(name);
        if (s?.Source == null)
        {
            if (warned.Add(name)) log.Warning($"effects: no GLSL source for shader '{name}'; its draws copy the picture unchanged");
            return [];
        }
        var result = new GpuShader?[s.PassCount];
        var failed = new List<int>();
        string? why = null;
        for (int p = 0; p < s.PassCount; p++)
        {
            var sh = CompileCapturing(WithPass(s.Source, p), out var error);
            if (sh == null)
            {
                failed.Add(p);
                why ??= error;
                continue;
            }
            result[p] = new GpuShader(name, sh.Value);
        }
        // One fault in a shared source breaks every pass: one warning says so, with the compiler's first complaint.
        if (failed.Count > 0)
        {
            warned.Add(name);
            log.Warning($"effects: shader '{name}' does not compile (pass {string.Join(", ", failed)}: {why ?? "no message"}); its draws copy the picture unchanged");
        }
        return result;
    }

    /// <summary>The source with "#define PASS n" after its #version line.</summary>
    internal static string WithPass(string source, int pass)
    {
        var define = $"#define PASS {pass}\n";
        int v = source.IndexOf("#version", StringComparison.Ordinal);
        if (v < 0) return "#version 330\n" + define + source;
        int eol = source.IndexOf('\n', v);
        if (eol < 0) return source + "\n" + define;
        return source[..(eol + 1)] + define + source[(eol + 1)..];
    }

    /// <summary>Whether the shader was reported as failing (its draws then say nothing more).</summary>
    internal bool HasReported(string name) => warned.Contains(name);

    private static List<string>? captured;

    // raylib's own log lines while a full-screen shader compiles: kept for the one warning, not printed.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe void Capture(int level, sbyte* text, sbyte* args)
    {
        if (level >= (int)TraceLogLevel.Warning) captured?.Add(Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
    }

    private static unsafe Shader? CompileCapturing(string fragmentSource, out string? error)
    {
        captured = new List<string>();
        Raylib.SetTraceLogCallback(&Capture);
        try
        {
            var sh = Load(null, fragmentSource);
            var line = captured.FirstOrDefault(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)) ?? captured.FirstOrDefault();
            error = line == null ? null : Clip(line.Replace("SHADER: ", "").Trim());
            return sh;
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            captured = null;
        }
    }

    private static string Clip(string s)
    {
        s = s.ReplaceLineEndings(" ");
        return s.Length <= 120 ? s : s[..120] + "…";
    }

    private static Shader? Load(string? vertexSource, string fragmentSource)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // compile and link errors are warnings to raylib
        var s = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault() ? null : s;
    }

    private static void Unload(Entry e)
    {
        foreach (var p in e.Passes)
        {
            if (p == null) continue;
            Raylib.UnloadShader(p.Shader);
            if (p.Instanced != null) Raylib.UnloadShader(p.Instanced.Shader);
        }
    }

    public void Dispose()
    {
        foreach (var e in table.Values) Unload(e);
        table.Clear();
    }

    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // MeshVertex for a run of objects drawn in one call: the same arithmetic on the instance's matrices,
    // so that a mesh drawn in a run gives the pixels it gives alone; its colour and emission go on to
    // the fragment stage unchanged.
    public const string InstancedMeshVertex = """
        #version 330
        #define MAX_INSTANCES 1
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 u_mvps[MAX_INSTANCES];
        uniform mat4 u_models[MAX_INSTANCES];
        uniform mat4 u_normals[MAX_INSTANCES];
        uniform vec4 u_colors[MAX_INSTANCES];
        uniform vec4 u_emissions[MAX_INSTANCES];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec4 fragDiffuse;
        flat out vec4 fragEmission;
        void main()
        {
            fragDiffuse = u_colors[gl_InstanceID];
            fragEmission = u_emissions[gl_InstanceID];
            fragPosition = vec3(u_models[gl_InstanceID] * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(u_normals[gl_InstanceID]) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = u_mvps[gl_InstanceID] * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A light as the mesh programs read it (see <see cref="LitFragment"/>): the position, or for a
    /// directional light the unit vector towards it, with w 1 for a light with a position and 0 for
    /// one without; colour times intensity with 1 / range in w (0: no falloff); a spot's unit axis
    /// with the cosine of half its cone in w, and for other lights a zero axis with -2 there, so that
    /// the cone lets everything through. Packed so that every kind takes one path through the
    /// shader: under software GL both sides of a branch run for every pixel.
    /// </summary>
    public static void PackLight(Light light, out Vector4 position, out Vector4 color, out Vector4 direction)
    {
        var t = light.Transform;
        var c = light.Color;
        bool directional = light.Type == LightType.Directional;
        color = new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, directional ? 0f : 1f / MathF.Max(light.Range, 1e-4f));
        position = directional ? new Vector4(-Vector3.Normalize(t.Forward), 0f) : new Vector4(t.Position, 1f);
        direction = light.Type == LightType.Spot
            ? new Vector4(Vector3.Normalize(t.Forward), MathF.Cos(light.SpotAngle * 0.5f * MathEx.Deg2Rad))
            : new Vector4(0f, 0f, 0f, -2f);
    }

    // Lights as PackLight packs them. The specular power of 32 is five squarings (cheaper than pow
    // under software GL).
    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 u_emission;
        uniform vec3 u_viewPos;
        uniform vec3 u_ambient;
        uniform int u_lightCount;
        uniform vec4 u_lightPosition[MAX_LIGHTS];
        uniform vec4 u_lightColor[MAX_LIGHTS];
        uniform vec4 u_lightDirection[MAX_LIGHTS];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(u_viewPos - fragPosition);
            vec3 diffuse = u_ambient;
            vec3 specular = vec3(0.0);
            for (int i = 0; i < u_lightCount; i++)
            {
                vec4 p = u_lightPosition[i];
                vec3 d = p.xyz - fragPosition * p.w;
                float dist = length(d);
                vec3 l = d / max(dist, 1e-4);
                float k = clamp(1.0 - dist * u_lightColor[i].a, 0.0, 1.0);
                float edge = u_lightDirection[i].w;
                float att = k * k * smoothstep(edge, mix(edge, 1.0, 0.2), dot(-l, u_lightDirection[i].xyz));
                float ndl = max(dot(n, l), 0.0);
                diffuse += u_lightColor[i].rgb * (ndl * att);
                float s = max(dot(n, normalize(l + v)), 0.0);
                s *= s;
                s *= s;
                s *= s;
                s *= s;
                s *= s;
                specular += u_lightColor[i].rgb * (s * 0.25 * att * step(0.0, ndl));
            }
            finalColor = vec4(base.rgb * diffuse + specular + u_emission.rgb, base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 u_emission;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb + u_emission.rgb, c.a);
        }
        """;
}
