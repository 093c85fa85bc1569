using Slashline.Engine.Core;
namespace Slashline.Engine.Rendering;

/// <summary>
/// A material: a shader name, a main colour and named float, colour and texture properties, and
/// keywords. Shader names the renderer knows: "Lit" (default: lit by the scene's lights, with the
/// "_EMISSION" keyword and "_EmissionColor"), "Unlit", "Glow" (unlit and bright, feeds bloom), and any
/// full-screen shader registered by name with the renderer. How a material blends is its own
/// <see cref="Blend"/>, whatever its shader: a glow is drawn additively because it says so.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, Color> colors = new();
    private readonly Dictionary<int, Texture?> textures = new();
    private readonly HashSet<string> keywords = new();

    public Material(string shaderName = "Lit", string name = "Material")
    {
        ShaderName = shaderName;
        Name = name;
    }

    /// <summary>A material drawn with a shader found by name (<see cref="Shader.Find"/>).</summary>
    public Material(Shader shader) : this(shader.Name, shader.Name)
    {
    }

    public Material(Material other)
    {
        ShaderName = other.ShaderName;
        Name = other.Name;
        Blend = other.Blend;
        RenderQueue = other.RenderQueue;
        foreach (var p in other.floats) floats[p.Key] = p.Value;
        foreach (var p in other.colors) colors[p.Key] = p.Value;
        foreach (var p in other.textures) textures[p.Key] = p.Value;
        foreach (var k in other.keywords) keywords.Add(k);
        Version = 1;
    }

    public string Name { get; set; }
    public string ShaderName { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Drawing order among transparent materials: lower first.</summary>
    public int RenderQueue { get; set; }
    /// <summary>Bumped by every change, for renderers that cache uniforms.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color"); white unless set.</summary>
    public Color Color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(ShaderProperty.MainTex);
        set => SetTexture(ShaderProperty.MainTex, value);
    }

    public void SetFloat(string name, float v) => SetFloat(ShaderProperty.Id(name), v);
    public void SetFloat(int id, float v) { floats[id] = v; Version++; }
    public float GetFloat(string name) => GetFloat(ShaderProperty.Id(name));
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;
    public bool HasFloat(int id) => floats.ContainsKey(id);

    public void SetColor(string name, Color c) => SetColor(ShaderProperty.Id(name), c);
    public void SetColor(int id, Color c) { colors[id] = c; Version++; }
    public Color GetColor(string name) => GetColor(ShaderProperty.Id(name));
    public Color GetColor(int id) => colors.TryGetValue(id, out var c) ? c : (id == ShaderProperty.Color ? Color.White : Color.Black);
    public bool HasColor(int id) => colors.ContainsKey(id);

    public void SetTexture(string name, Texture? t) => SetTexture(ShaderProperty.Id(name), t);
    public void SetTexture(int id, Texture? t) { textures[id] = t; Version++; }
    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.Id(name));
    public Texture? GetTexture(int id) => textures.TryGetValue(id, out var t) ? t : null;

    public void EnableKeyword(string k) { if (keywords.Add(k)) Version++; }
    public void DisableKeyword(string k) { if (keywords.Remove(k)) Version++; }
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);
    public IReadOnlyCollection<string> Keywords => keywords;

    public IReadOnlyDictionary<int, float> Floats => floats;
    public IReadOnlyDictionary<int, Color> Colors => colors;

    public override string ToString() => $"Material({Name}, {ShaderName})";
}
