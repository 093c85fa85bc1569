using System.Numerics;
using Raylib_cs;
using Slashline.Engine.Core;
using Slashline.Engine.PostProcessing;
using Slashline.Engine.Rendering;
using EngineColor = Slashline.Engine.Core.Color;
using Material = Slashline.Engine.Rendering.Material;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Executes recorded command lists on render textures: the camera's own picture is the camera
/// target, temporary targets come from a <see cref="RenderTargetPool"/>, and a material copy draws
/// the source over the whole destination through the compiled pass of the material's shader, with
/// the source bound as "_MainTex" (and texture0), "_MainTex_TexelSize" = (1/w, 1/h, w, h), "_Time" =
/// game time, the material's float and colour properties, and the global floats and textures set so
/// far, each reaching the uniform of its name. Blending is off: a copy writes its destination.
/// </summary>
internal sealed class CommandExecutor : ICommandListExecutor
{
    private readonly ShaderLibrary programs;
    private readonly RenderTargetPool pool;
    private readonly EngineLog log;
    private readonly Dictionary<int, RenderTargetPool.Entry> temporaries = new();
    private readonly Dictionary<int, RenderTargetId> globalTextures = new();
    private readonly Dictionary<int, float> globalFloats = new();
    private readonly List<int> scratchIds = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private RenderTexture2D cameraTarget;
    private bool hasCamera;
    private CameraOutput output;
    private float time;

    /// <summary>With SLASHLINE_PROFILE=1, each material pass is a step of its own in the profile.</summary>
    public PhaseProfile? Profile { get; init; }

    public CommandExecutor(ShaderLibrary programs, RenderTargetPool pool, EngineLog log)
    {
        this.programs = programs;
        this.pool = pool;
        this.log = log;
    }

    /// <summary>Starts a camera whose picture is <paramref name="target"/>, shown in <paramref name="output"/> (screen pixels, origin bottom-left).</summary>
    public void BeginCamera(RenderTexture2D target, in CameraOutput output, float gameTime)
    {
        cameraTarget = target;
        this.output = output;
        hasCamera = true;
        time = gameTime;
        globalTextures.Clear();
        globalFloats.Clear();
    }

    /// <summary>Starts a camera drawn straight to the screen: commands that touch a picture are dropped.</summary>
    public void BeginCameraWithoutTarget(float gameTime)
    {
        hasCamera = false;
        time = gameTime;
        globalTextures.Clear();
        globalFloats.Clear();
    }

    public void Execute(CommandList list)
    {
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case RenderCommandKind.SetGlobalTexture:
                    globalTextures[c.NameId] = c.Source;
                    break;
                case RenderCommandKind.SetGlobalFloat:
                    globalFloats[c.NameId] = c.Value;
                    break;
                case RenderCommandKind.GetTemporaryRT:
                    if (temporaries.Remove(c.NameId, out var old)) pool.Return(old);
                    temporaries[c.NameId] = pool.Rent(c.Width, c.Height, c.Format, c.Filter);
                    break;
                case RenderCommandKind.ReleaseTemporaryRT:
                    if (temporaries.Remove(c.NameId, out var e)) pool.Return(e);
                    break;
                case RenderCommandKind.Blit:
                    Copy(c, null);
                    break;
                case RenderCommandKind.BlitMaterial:
                    Copy(c, c.Material);
                    if (Profile?.Enabled == true) Profile.Mark($"{c.Material?.ShaderName} pass {c.Pass}");
                    break;
            }
        }
    }

    public void EndCamera()
    {
        foreach (var e in temporaries.Values) pool.Return(e);
        temporaries.Clear();
        globalTextures.Clear();
        hasCamera = false;
    }

    private bool TryResolve(RenderTargetId id, string listName, out RenderTexture2D rt)
    {
        if (id.IsCameraOutput)
        {
            // Only a destination: resolved by the caller.
            rt = default;
            Warn($"effects: '{listName}' reads the camera's output, which cannot be read; dropped");
            return false;
        }
        if (id.IsCameraTarget)
        {
            rt = cameraTarget;
            if (hasCamera) return true;
            Warn($"effects: '{listName}' touches the picture of a camera without post-processing; dropped");
            return false;
        }
        if (temporaries.TryGetValue(id.NameId, out var e))
        {
            rt = e.Target;
            return true;
        }
        rt = default;
        Warn($"effects: '{listName}' uses the target '{id}' that it did not get; dropped");
        return false;
    }

    private void Copy(in RenderCommand c, Material? material)
    {
        bool toOutput = c.Destination.IsCameraOutput;
        if (!TryResolve(c.Source, c.ListName, out var src)) return;
        RenderTexture2D dst = default;
        if (toOutput ? !hasCamera : !TryResolve(c.Destination, c.ListName, out dst))
        {
            if (toOutput) Warn($"effects: '{c.ListName}' presents a camera without post-processing; dropped");
            return;
        }
        GpuShader? program = null;
        if (material != null)
        {
            program = programs.FullScreenPass(material.ShaderName, c.Pass);
            if (program == null && material.ShaderName.Length > 0 && !programs.HasReported(material.ShaderName))
                Warn($"effects: no program for shader '{material.ShaderName}' pass {c.Pass}; copied unchanged");
        }
        if (toOutput)
        {
            DrawToOutput(src, program, material);
            return;
        }
        RenderTargetPool.Entry? scratch = null;
        if (src.Id == dst.Id)
        {
            // Reading and writing one texture is undefined: go through a copy.
            scratch = pool.Rent(src.Texture.Width, src.Texture.Height, RenderTextureFormat.Default, Engine.Rendering.TextureFilter.Bilinear);
            Draw(src, scratch.Target, null, null);
            src = scratch.Target;
        }
        Draw(src, dst, program, material);
        if (scratch != null) pool.Return(scratch);
    }

    private void Draw(RenderTexture2D src, RenderTexture2D dst, GpuShader? program, Material? material)
    {
        Raylib.BeginTextureMode(dst);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Shade(src, program, material, new Rectangle(0, 0, dst.Texture.Width, dst.Texture.Height));
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>Into the camera's viewport on the screen, alpha-blended over it, as the renderer presents a picture.</summary>
    private void DrawToOutput(RenderTexture2D src, GpuShader? program, Material? material)
    {
        Rlgl.DisableFramebuffer();
        SceneRenderer.Enter2D(output.ScreenWidth, output.ScreenHeight);
        Shade(src, program, material, new Rectangle(output.X, output.ScreenHeight - output.Y - output.Height, output.Width, output.Height));
    }

    /// <summary>Draws <paramref name="src"/> upright over <paramref name="to"/> of the bound target, through the program when given.</summary>
    private unsafe void Shade(RenderTexture2D src, GpuShader? program, Material? material, Rectangle to)
    {
        if (program != null)
        {
            Raylib.BeginShaderMode(program.Shader);
            Rlgl.EnableShader(program.Shader.Id);
            if (program.MainTex >= 0) Rlgl.SetUniformSampler(program.MainTex, src.Texture.Id);
            if (program.TexelSize >= 0)
            {
                var ts = new Vector4(1f / src.Texture.Width, 1f / src.Texture.Height, src.Texture.Width, src.Texture.Height);
                Rlgl.SetUniform(program.TexelSize, &ts, (int)ShaderUniformDataType.Vec4, 1);
            }
            if (program.GameTime >= 0)
            {
                var t = time;
                Rlgl.SetUniform(program.GameTime, &t, (int)ShaderUniformDataType.Float, 1);
            }
            foreach (var (id, v) in globalFloats) SetFloat(program, id, v);
            foreach (var (id, target) in globalTextures)
            {
                int loc = program.PropertyLocation(id);
                if (loc < 0 || id == ShaderProperty.MainTex) continue;
                if (target.IsCameraTarget ? hasCamera : temporaries.ContainsKey(target.NameId))
                {
                    var tex = target.IsCameraTarget ? cameraTarget.Texture : temporaries[target.NameId].Target.Texture;
                    Rlgl.SetUniformSampler(loc, tex.Id);
                }
            }
            if (material != null)
            {
                if (material.Floats is Dictionary<int, float> floats)
                    foreach (var (id, v) in floats) SetFloat(program, id, v);
                if (material.Colors is Dictionary<int, EngineColor> colors)
                    foreach (var (id, col) in colors)
                    {
                        int loc = program.PropertyLocation(id);
                        if (loc < 0) continue;
                        var v4 = col.ToVector4();
                        Rlgl.SetUniform(loc, &v4, (int)ShaderUniformDataType.Vec4, 1);
                    }
            }
        }
        Raylib.DrawTexturePro(src.Texture, new Rectangle(0, 0, src.Texture.Width, -src.Texture.Height), to, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (program != null) Raylib.EndShaderMode();
    }

    private static unsafe void SetFloat(GpuShader program, int id, float v)
    {
        int loc = program.PropertyLocation(id);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    private void Warn(string message)
    {
        if (warned.Add(message)) log.Warning(message);
    }
}
