using Slashline.Engine.Core;

namespace Slashline.Engine.Rendering;

/// <summary>
/// A full-screen shader known by name: an asset whose GLSL fragment source the desktop renderer
/// compiles. Shaders come from the "Shaders" folder of the host's <see cref="AssetRoot"/> (each *.fs file, named by
/// its file name or by a first line "// name: NAME", with "// passes: N" for several passes, each
/// compiled with PASS defined to its index), loaded on first look-up, or are registered in code.
/// Headless runs know the same names without compiling anything.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> registry = new(StringComparer.Ordinal);
    private static bool folderLoaded;

    private Shader(string name, string? source, int passCount)
    {
        Name = name;
        Source = source;
        PassCount = passCount;
    }

    public string Name { get; }

    /// <summary>The GLSL fragment source, or null for a shader known only by name (tests, headless tools).</summary>
    public string? Source { get; }

    public int PassCount { get; }

    /// <summary>The shader of that name, or null when there is none.</summary>
    public static Shader? Find(string name)
    {
        lock (registry)
        {
            LoadDefaultFolder();
            return registry.GetValueOrDefault(name);
        }
    }

    /// <summary>Registers (or replaces) a shader by name.</summary>
    public static Shader Register(string name, string? fragmentSource = null, int passCount = 1)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a shader needs a name");
        if (passCount < 1) throw new ArgumentOutOfRangeException(nameof(passCount), passCount, "a shader has at least one pass");
        var s = new Shader(name, fragmentSource, passCount);
        lock (registry) registry[name] = s;
        return s;
    }

    /// <summary>Forgets a registered shader (tests use this to model a missing asset).</summary>
    public static bool Unregister(string name)
    {
        lock (registry) return registry.Remove(name);
    }

    /// <summary>Every known shader.</summary>
    public static IReadOnlyList<Shader> All
    {
        get
        {
            lock (registry)
            {
                LoadDefaultFolder();
                return [.. registry.Values];
            }
        }
    }

    /// <summary>The identifier of a shader property name (the same as <see cref="ShaderProperty.Id"/>).</summary>
    public static int PropertyToID(string name) => ShaderProperty.Id(name);

    /// <summary>Registers every *.fs file of a folder; returns how many were read.</summary>
    public static int LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int n = 0;
        foreach (var path in Directory.GetFiles(folder, "*.fs").OrderBy(p => p, StringComparer.Ordinal))
        {
            var source = File.ReadAllText(path);
            var (name, passes) = ReadHeader(source, Path.GetFileNameWithoutExtension(path));
            Register(name, source, passes);
            n++;
        }
        return n;
    }

    /// <summary>The name and pass count a source declares in its leading comment lines.</summary>
    public static (string name, int passes) ReadHeader(string source, string fallbackName)
    {
        string name = fallbackName;
        int passes = 1;
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (!line.StartsWith("//", StringComparison.Ordinal)) break;
            var body = line[2..].Trim();
            if (body.StartsWith("name:", StringComparison.Ordinal)) name = body[5..].Trim();
            else if (body.StartsWith("passes:", StringComparison.Ordinal) && int.TryParse(body[7..].Trim(), out var p) && p > 0) passes = p;
        }
        return (name, passes);
    }

    private static void LoadDefaultFolder()
    {
        // Looked up before the host named its root: the folder is read at the first look-up after.
        if (folderLoaded || AssetRoot.Folder is not { } root) return;
        folderLoaded = true;
        var dir = Path.Combine(root, "Shaders");
        if (!Directory.Exists(dir)) return;
        foreach (var path in Directory.GetFiles(dir, "*.fs").OrderBy(p => p, StringComparer.Ordinal))
        {
            var source = File.ReadAllText(path);
            var (name, passes) = ReadHeader(source, Path.GetFileNameWithoutExtension(path));
            // Shaders registered in code before the first look-up win over files of the same name.
            if (!registry.ContainsKey(name)) registry[name] = new Shader(name, source, passes);
        }
    }

    public override string ToString() => $"Shader({Name}, {PassCount} pass{(PassCount == 1 ? "" : "es")})";
}
