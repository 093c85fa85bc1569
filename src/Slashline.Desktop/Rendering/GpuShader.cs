using Raylib_cs;
using Slashline.Engine.Rendering;
using Shader = Raylib_cs.Shader;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// A compiled GLSL program (a mesh shader, or one pass of a full-screen shader) with its uniform
/// locations looked up once. Mesh shaders see the vertex
/// attributes under raylib's names (vertexPosition, vertexTexCoord, vertexTexCoord2, vertexNormal,
/// vertexTangent, vertexColor) and the uniforms the renderer sets: mvp, matModel, matNormal,
/// colDiffuse ("_Color"), texture0 ("_MainTex"), u_emission, u_time, the light arrays of
/// <see cref="ShaderLibrary"/>, and every float or colour property of the material whose name is a
/// uniform of the shader ("_XPower" sets uniform float _XPower). Full-screen passes also see
/// _MainTex, _MainTex_TexelSize and _Time (see <see cref="CommandExecutor"/>).
/// </summary>
public sealed class GpuShader
{
    private readonly Dictionary<int, int> propertyLocations = new();

    internal GpuShader(string name, Shader shader)
    {
        Name = name;
        Shader = shader;
        Mvp = Loc("mvp");
        Model = Loc("matModel");
        Normal = Loc("matNormal");
        Color = Loc("colDiffuse");
        Texture0 = Loc("texture0");
        Emission = Loc("u_emission");
        Time = Loc("u_time");
        ViewPos = Loc("u_viewPos");
        Ambient = Loc("u_ambient");
        LightCount = Loc("u_lightCount");
        LightPosition = Loc("u_lightPosition");
        LightColor = Loc("u_lightColor");
        LightDirection = Loc("u_lightDirection");
        MainTex = Loc("_MainTex");
        TexelSize = Loc("_MainTex_TexelSize");
        GameTime = Loc("_Time");
        Mvps = Loc("u_mvps");
        Models = Loc("u_models");
        Normals = Loc("u_normals");
        Colors = Loc("u_colors");
        Emissions = Loc("u_emissions");
    }

    public string Name { get; }
    public Shader Shader { get; }
    public uint Id => Shader.Id;

    internal int Mvp { get; }
    internal int Model { get; }
    internal int Normal { get; }
    internal int Color { get; }
    internal int Texture0 { get; }
    internal int Emission { get; }
    internal int Time { get; }
    internal int ViewPos { get; }
    internal int Ambient { get; }
    internal int LightCount { get; }
    internal int LightPosition { get; }
    internal int LightColor { get; }
    internal int LightDirection { get; }
    internal int MainTex { get; }
    internal int TexelSize { get; }
    internal int GameTime { get; }
    internal int Mvps { get; }
    internal int Models { get; }
    internal int Normals { get; }
    internal int Colors { get; }
    internal int Emissions { get; }

    /// <summary>
    /// The same program drawing up to <see cref="MaxInstances"/> objects in one call, their matrices
    /// and its colour and emission in uniform arrays (u_mvps, u_models, u_normals, u_colors,
    /// u_emissions, by gl_InstanceID), once compiled by
    /// <see cref="ShaderLibrary.InstancedOf"/>; null where objects are drawn one per call.
    /// </summary>
    internal GpuShader? Instanced { get; set; }
    internal int MaxInstances { get; init; } = 1;
    // The fragment source the instanced twin is compiled from, until it is (null: none to make).
    internal string? InstancedFragment { get; set; }

    // Which camera's shared uniforms and which material's uniforms the program holds (see SceneRenderer).
    internal int CameraStamp = -1;
    internal Engine.Rendering.Material? LastMaterial;
    internal int LastMaterialVersion;

    /// <summary>The location of a uniform, or -1 when the program has none of that name.</summary>
    public int Loc(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    /// <summary>The location of the uniform named like a material property, looked up once per property.</summary>
    internal int PropertyLocation(int propertyId)
    {
        if (propertyLocations.TryGetValue(propertyId, out var loc)) return loc;
        loc = Loc(Engine.Rendering.ShaderProperty.NameOf(propertyId));
        propertyLocations[propertyId] = loc;
        return loc;
    }
}
