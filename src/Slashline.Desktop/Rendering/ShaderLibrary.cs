using Raylib_cs;
using Material = Slashline.Engine.Rendering.Material;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// GLSL programs by name. The renderer's own: "Lit" (lit by the scene's lights: a few directional and
/// point lights with range falloff, main colour, main texture, emission), "Unlit" (colour times
/// texture) and "Glow" (like Unlit, drawn additively so it adds light and feeds bloom). Modules add
/// more with <see cref="Register"/>; a material whose shader name is unknown is drawn with "Lit" after
/// one warning.
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    /// <summary>The most lights a mesh is lit by; the renderer keeps the brightest for each camera.</summary>
    public const int MaxLights = 8;

    private readonly Dictionary<string, GpuShader> shaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly EngineLog log;

    internal ShaderLibrary(EngineLog log)
    {
        this.log = log;
        Register("Lit", MeshVertex, LitFragment);
        Register("Unlit", MeshVertex, UnlitFragment);
        Register("Glow", MeshVertex, UnlitFragment);
        Lit = shaders["Lit"];
    }

    public GpuShader Lit { get; }

    /// <summary>Compiles and links a program under a name (replacing one of that name). Throws when it does not compile.</summary>
    public GpuShader Register(string name, string vertexSource, string fragmentSource)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // compile and link errors are warnings to raylib
        var s = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"shader '{name}' does not compile or link (see the GL messages above)");
        if (shaders.Remove(name, out var old)) Raylib.UnloadShader(old.Shader);
        var g = new GpuShader(name, s);
        shaders[name] = g;
        return g;
    }

    /// <summary>The program of that name, or null.</summary>
    public GpuShader? Find(string name) => shaders.GetValueOrDefault(name);

    /// <summary>The program a material names, or "Lit" (warning once per unknown name).</summary>
    internal GpuShader For(Material m)
    {
        if (shaders.TryGetValue(m.ShaderName, out var s)) return s;
        if (warned.Add(m.ShaderName)) log.Warning($"renderer: no shader '{m.ShaderName}' (material '{m.Name}'); drawn as Lit");
        return Lit;
    }

    public void Dispose()
    {
        foreach (var s in shaders.Values) Raylib.UnloadShader(s.Shader);
        shaders.Clear();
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

    // Lights: position.w is the kind (0 directional: xyz is the direction it shines along; 1 point;
    // 2 spot), color.rgb is colour times intensity and color.a the range, direction.xyz a spot's axis
    // and direction.w the cosine of half its cone.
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
                vec3 l;
                float att = 1.0;
                if (u_lightPosition[i].w < 0.5)
                {
                    l = -normalize(u_lightPosition[i].xyz);
                }
                else
                {
                    vec3 d = u_lightPosition[i].xyz - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 1e-4);
                    float k = clamp(1.0 - dist / max(u_lightColor[i].a, 1e-4), 0.0, 1.0);
                    att = k * k;
                    if (u_lightPosition[i].w > 1.5)
                    {
                        float c = dot(-l, normalize(u_lightDirection[i].xyz));
                        float edge = u_lightDirection[i].w;
                        att *= smoothstep(edge, mix(edge, 1.0, 0.2), c);
                    }
                }
                float ndl = max(dot(n, l), 0.0);
                diffuse += u_lightColor[i].rgb * ndl * att;
                vec3 h = normalize(l + v);
                specular += u_lightColor[i].rgb * pow(max(dot(n, h), 0.0), 32.0) * 0.25 * att * step(0.0, ndl);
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
