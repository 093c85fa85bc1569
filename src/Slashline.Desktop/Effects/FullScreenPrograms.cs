using Raylib_cs;
using EngineShader = Slashline.Engine.PostProcessing.Shader;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;

namespace Slashline.Desktop.Effects;

/// <summary>
/// The compiled GLSL programs of the engine's full-screen shaders (<see cref="EngineShader"/>): one
/// program per pass, each compiled with PASS defined to its index, over raylib's default vertex
/// shader (fragTexCoord, fragColor). A shader that does not compile is reported once and then
/// treated as missing.
/// </summary>
internal sealed class FullScreenPrograms : IDisposable
{
    private readonly Dictionary<string, FullScreenProgram?[]> programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly EngineLog log;

    public FullScreenPrograms(EngineLog log) => this.log = log;

    /// <summary>Compiles every known shader now, so the first frames do not stall.</summary>
    public void CompileAll()
    {
        foreach (var s in EngineShader.All) Get(s.Name, 0);
    }

    /// <summary>The program of a shader's pass, or null (missing shader, bad pass, compile error).</summary>
    public FullScreenProgram? Get(string name, int pass)
    {
        if (!programs.TryGetValue(name, out var passes))
        {
            passes = Compile(name);
            programs[name] = passes;
        }
        if ((uint)pass >= (uint)passes.Length)
        {
            if (passes.Length > 0 && reported.Add(name + "#" + pass)) log.Warning($"effects: shader '{name}' has no pass {pass}");
            return null;
        }
        return passes[pass];
    }

    private FullScreenProgram?[] Compile(string name)
    {
        var s = EngineShader.Find(name);
        if (s?.Source == null)
        {
            if (reported.Add(name)) log.Warning($"effects: no GLSL source for shader '{name}'; its draws copy the picture unchanged");
            return [];
        }
        var result = new FullScreenProgram?[s.PassCount];
        for (int p = 0; p < s.PassCount; p++)
        {
            var source = WithPass(s.Source, p);
            var sh = Raylib.LoadShaderFromMemory(null, source);
            if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
            {
                log.Warning($"effects: shader '{name}' pass {p} does not compile (see the GL messages above)");
                continue;
            }
            result[p] = new FullScreenProgram(name, p, sh);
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

    public void Dispose()
    {
        foreach (var passes in programs.Values)
            foreach (var p in passes)
                if (p != null) Raylib.UnloadShader(p.Shader);
        programs.Clear();
    }
}

/// <summary>One compiled pass with its uniform locations, looked up once per property.</summary>
internal sealed class FullScreenProgram
{
    private readonly Dictionary<int, int> locations = new();

    public FullScreenProgram(string name, int pass, Raylib_cs.Shader shader)
    {
        Name = name;
        Pass = pass;
        Shader = shader;
        MainTex = Raylib.GetShaderLocation(shader, "_MainTex");
        TexelSize = Raylib.GetShaderLocation(shader, "_MainTex_TexelSize");
        Time = Raylib.GetShaderLocation(shader, "_Time");
    }

    public string Name { get; }
    public int Pass { get; }
    public Raylib_cs.Shader Shader { get; }
    public int MainTex { get; }
    public int TexelSize { get; }
    public int Time { get; }

    /// <summary>The location of the uniform named like a shader property, or −1.</summary>
    public int Location(int propertyId)
    {
        if (locations.TryGetValue(propertyId, out var loc)) return loc;
        loc = Raylib.GetShaderLocation(Shader, ShaderProperty.NameOf(propertyId));
        locations[propertyId] = loc;
        return loc;
    }
}
