using System.Numerics;
using Raylib_cs;
using Slashline.Engine.Rendering;
using EngineColor = Slashline.Engine.Core.Color;
using Material = Slashline.Engine.Rendering.Material;

namespace Slashline.Desktop.Rendering;

// Drawing the list: instanced runs and single draws, the uniforms each sets (camera, material,
// per instance), and the GL state they leave bound so that unchanged state is not set again.
public sealed partial class SceneRenderer
{
    private static readonly EngineColor Ambient = new(0.22f, 0.23f, 0.28f);
    private static readonly int EmissionColorId = ShaderProperty.EmissionColor;

    // One instanced draw's matrices, in rlgl's layout.
    private readonly Matrix4x4[] runMvp, runModel, runNormal;
    private readonly Vector4[] runColor, runEmission;

    // What the GL state holds while meshes draw, so that unchanged state is not set again.
    private uint boundShader;
    private uint boundTexture;
    private uint boundVao;

    /// <summary>Draws the run in one instanced call of <paramref name="sh"/>, each item with its own matrices, colour and emission.</summary>
    private unsafe void DrawRun(GpuShader sh, ReadOnlySpan<DrawItem> run, in Matrix4x4 viewProj, Vector3 camPos, float time)
    {
        ref readonly var first = ref run[0];
        int count = run.Length;
        Bind(sh, in first, camPos, time);
        for (int k = 0; k < count; k++)
        {
            ref readonly var d = ref run[k];
            runMvp[k] = GlConventions.ToRaylib(d.World * viewProj);
            runModel[k] = d.GlModel;
            runNormal[k] = d.GlNormal;
            runColor[k] = d.Material.Color.ToVector4();
            runEmission[k] = EmissionOf(d.Material);
        }
        fixed (Matrix4x4* p = runMvp) if (sh.Mvps >= 0) Rlgl.SetUniformMatrices(sh.Mvps, p, count);
        fixed (Matrix4x4* p = runModel) if (sh.Models >= 0) Rlgl.SetUniformMatrices(sh.Models, p, count);
        fixed (Matrix4x4* p = runNormal) if (sh.Normals >= 0) Rlgl.SetUniformMatrices(sh.Normals, p, count);
        fixed (Vector4* p = runColor) if (sh.Colors >= 0) Rlgl.SetUniform(sh.Colors, p, (int)ShaderUniformDataType.Vec4, count);
        fixed (Vector4* p = runEmission) if (sh.Emissions >= 0) Rlgl.SetUniform(sh.Emissions, p, (int)ShaderUniformDataType.Vec4, count);
        Submit(in first, count);
    }

    private void DrawItemNow(in DrawItem d, in Matrix4x4 viewProj, Vector3 camPos, float time)
    {
        var sh = d.Shader;
        Bind(sh, in d, camPos, time);
        if (sh.Mvp >= 0) Rlgl.SetUniformMatrix(sh.Mvp, GlConventions.ToRaylib(d.World * viewProj));
        if (sh.Model >= 0) Rlgl.SetUniformMatrix(sh.Model, d.GlModel);
        if (sh.Normal >= 0) Rlgl.SetUniformMatrix(sh.Normal, d.GlNormal);
        Submit(in d, 1);
    }

    /// <summary>Puts the program, the camera's and the material's uniforms, the texture and the vertex array of a draw in place, setting only what changed.</summary>
    private unsafe void Bind(GpuShader sh, in DrawItem d, Vector3 camPos, float time)
    {
        var mat = d.Material;
        if (boundShader != sh.Id)
        {
            Rlgl.EnableShader(sh.Id);
            boundShader = sh.Id;
        }
        if (sh.CameraStamp != cameraStamp)
        {
            // What every draw of this camera shares: set once per program and camera.
            sh.CameraStamp = cameraStamp;
            sh.LastMaterial = null;
            SetCameraUniforms(sh, camPos, time);
        }
        if (!ReferenceEquals(sh.LastMaterial, mat) || sh.LastMaterialVersion != mat.Version)
        {
            sh.LastMaterial = mat;
            sh.LastMaterialVersion = mat.Version;
            SetMaterialUniforms(sh, mat);
        }

        var tex = mat.MainTexture;
        uint texId = tex != null ? textureCache.Get(tex, frame) : Rlgl.GetTextureIdDefault();
        if (texId != boundTexture)
        {
            Rlgl.EnableTexture(texId);
            boundTexture = texId;
        }

        var g = d.Gpu;
        if (g.Vao != boundVao)
        {
            // A run of draws of one mesh sets up its attributes once: the constants below are context
            // state, not the vertex array's, and nothing between two draws of the run changes them.
            Rlgl.EnableVertexArray(g.Vao);
            boundVao = g.Vao;
            VertexArrayBinds++;
            // Channels a mesh lacks read a constant instead (rlgl wants the component count here).
            if (!g.HasNormals) { var n = Vector3.UnitY; Rlgl.SetVertexAttributeDefault((int)GpuMeshCache.NormalLoc, &n, (int)ShaderAttributeDataType.Vec3, 3); }
            if (!g.HasUv) { var uv = Vector2.Zero; Rlgl.SetVertexAttributeDefault((int)GpuMeshCache.TexCoordLoc, &uv, (int)ShaderAttributeDataType.Vec2, 2); }
            if (!g.HasColors) { var w = Vector4.One; Rlgl.SetVertexAttributeDefault((int)GpuMeshCache.ColorLoc, &w, (int)ShaderAttributeDataType.Vec4, 4); }
        }
    }

    /// <summary>The draw call itself: <paramref name="instances"/> copies of the item's sub-mesh (1: a plain draw).</summary>
    private void Submit(in DrawItem d, int instances)
    {
        var g = d.Gpu;
        var topology = g.Topologies[d.SubMesh];
        int mode = topology switch
        {
            MeshTopology.Lines => Gl.Lines,
            MeshTopology.LineStrip => Gl.LineStrip,
            _ => Gl.Triangles,
        };
        bool wire = d.Wireframe && topology == MeshTopology.Triangles;
        if (wire) Rlgl.EnableWireMode();
        nint offset = g.Offsets[d.SubMesh] * sizeof(uint);
        if (instances == 1) Gl.DrawElements(mode, g.Counts[d.SubMesh], Gl.UnsignedInt, offset);
        else Gl.DrawElementsInstanced(mode, g.Counts[d.SubMesh], Gl.UnsignedInt, offset, instances);
        if (wire) Rlgl.DisableWireMode();
        DrawCalls++;
    }

    private unsafe void SetCameraUniforms(GpuShader sh, Vector3 camPos, float time)
    {
        if (sh.Time >= 0) Rlgl.SetUniform(sh.Time, &time, (int)ShaderUniformDataType.Float, 1);
        if (sh.ViewPos >= 0) Rlgl.SetUniform(sh.ViewPos, &camPos, (int)ShaderUniformDataType.Vec3, 1);
        if (sh.Ambient >= 0)
        {
            var a = new Vector3(Ambient.R, Ambient.G, Ambient.B);
            Rlgl.SetUniform(sh.Ambient, &a, (int)ShaderUniformDataType.Vec3, 1);
        }
        if (sh.LightPosition >= 0)
        {
            int n = lights.Count;
            if (sh.LightCount >= 0) Rlgl.SetUniform(sh.LightCount, &n, (int)ShaderUniformDataType.Int, 1);
            fixed (Vector4* p = lights.Position) Rlgl.SetUniform(sh.LightPosition, p, (int)ShaderUniformDataType.Vec4, ShaderLibrary.MaxLights);
            fixed (Vector4* p = lights.Color) Rlgl.SetUniform(sh.LightColor, p, (int)ShaderUniformDataType.Vec4, ShaderLibrary.MaxLights);
            fixed (Vector4* p = lights.Direction) Rlgl.SetUniform(sh.LightDirection, p, (int)ShaderUniformDataType.Vec4, ShaderLibrary.MaxLights);
        }
        if (sh.Texture0 >= 0)
        {
            int slot = 0;
            Rlgl.SetUniform(sh.Texture0, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    private static unsafe void SetMaterialUniforms(GpuShader sh, Material mat)
    {
        var c = mat.Color.ToVector4();
        if (sh.Color >= 0) Rlgl.SetUniform(sh.Color, &c, (int)ShaderUniformDataType.Vec4, 1);
        var e = EmissionOf(mat);
        if (sh.Emission >= 0) Rlgl.SetUniform(sh.Emission, &e, (int)ShaderUniformDataType.Vec4, 1);
        // The concrete dictionaries enumerate without allocating; the read-only interfaces would box.
        if (mat.Floats is Dictionary<int, float> floats)
            foreach (var (id, v) in floats)
            {
                int loc = sh.PropertyLocation(id);
                var f = v;
                if (loc >= 0) Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1);
            }
        if (mat.Colors is Dictionary<int, EngineColor> colors)
            foreach (var (id, col) in colors)
            {
                if (id == ShaderProperty.Color) continue;
                int loc = sh.PropertyLocation(id);
                var v4 = col.ToVector4();
                if (loc >= 0) Rlgl.SetUniform(loc, &v4, (int)ShaderUniformDataType.Vec4, 1);
            }
    }

    private static Vector4 EmissionOf(Material mat) =>
        mat.IsKeywordEnabled("_EMISSION") ? mat.GetColor(EmissionColorId).ToVector4() : Vector4.Zero;

}
