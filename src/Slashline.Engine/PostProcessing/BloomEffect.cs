using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// The built-in bloom, recorded as commands like any pass, in three passes: a bright-pass that also
/// takes the picture down to a quarter of its size, one wide blur of the quarter into an eighth,
/// and the composite, which adds the quarter and the blur (weighted by <see cref="Bloom.Scatter"/>)
/// to the camera's picture scaled by the intensity and tint: straight into the camera's output
/// when nothing runs after it (saving two full-size copies), else into the picture. Runs through
/// the "Bloom" shader (passes: 0 bright-pass, 1 blur, 2 composite with "_BloomTex" and
/// "_BloomLow"); without that shader there is no bloom.
/// </summary>
/// <remarks>
/// Under software GL a pass costs a fixed amount however small its target, so the passes are what
/// the bloom costs. One blur stands in for a classic chain of levels down to a few pixels and back;
/// <see cref="Gain"/> and the shader's weights make up the light those levels added, so the look
/// stays close.
/// </remarks>
internal sealed class BloomEffect
{
    public const string ShaderName = "Bloom";
    public const int BrightPass = 0, BlurPass = 1, CompositePass = 2;
    /// <summary>The intensity's scale: one blur gathers less light than the chain of levels its look was tuned on (a half-size level down to 8 pixels).</summary>
    public const float Gain = 1.5f;

    private static readonly int ThresholdId = ShaderProperty.Id("_Threshold");
    private static readonly int IntensityId = ShaderProperty.Id("_Intensity");
    private static readonly int ScatterId = ShaderProperty.Id("_Scatter");
    private static readonly int TintId = ShaderProperty.Id("_Tint");
    private static readonly int BloomLowId = ShaderProperty.Id("_BloomLow");
    private static readonly int BloomTexId = ShaderProperty.Id("_BloomTex");
    private static readonly int QuarterId = ShaderProperty.Id("_BloomQuarter");
    private static readonly int BlurId = ShaderProperty.Id("_BloomBlur");
    private static readonly int ResultId = ShaderProperty.Id("_BloomResult");

    private Material? material;
    private Shader? shader;
    private bool warnedMissing;
    private Core.EngineLog? log;

    public bool WillRun(VolumeStack stack, Core.EngineLog log)
    {
        this.log = log;
        return stack.GetComponent<Bloom>().IsActive() && Material() != null;
    }

    private Material? Material()
    {
        var s = Shader.Find(ShaderName);
        if (s == null)
        {
            // Said once: bloom that silently stays off looks like a tuning fault.
            if (!warnedMissing) (log ?? Core.EngineLog.Fallback).Warning($"post-processing: no '{ShaderName}' shader (Shaders/{ShaderName}.fs beside the program); bloom is off");
            warnedMissing = true;
            return null;
        }
        if (!ReferenceEquals(s, shader))
        {
            shader = s;
            material = new Material(s.Name, "Bloom (internal)");
        }
        return material;
    }

    public void Render(VolumeStack stack, RenderContext context, int width, int height, bool toOutput)
    {
        var b = stack.GetComponent<Bloom>();
        if (!b.IsActive()) return;
        var mat = Material();
        if (mat == null) return;
        mat.SetFloat(ThresholdId, b.Threshold.Value);
        mat.SetFloat(IntensityId, b.Intensity.Value * Gain);
        mat.SetFloat(ScatterId, b.Scatter.Value);
        mat.SetColor(TintId, b.Tint.Value);

        var cmd = CommandListPool.Get("Bloom");
        var camera = RenderTargetId.CameraTarget;
        int w4 = Math.Max(1, width / 4), h4 = Math.Max(1, height / 4);
        int w8 = Math.Max(1, w4 / 2), h8 = Math.Max(1, h4 / 2);
        cmd.GetTemporaryRT(QuarterId, w4, h4, 0, TextureFilter.Bilinear, RenderTextureFormat.DefaultHDR);
        cmd.GetTemporaryRT(BlurId, w8, h8, 0, TextureFilter.Bilinear, RenderTextureFormat.DefaultHDR);
        cmd.Blit(camera, QuarterId, mat, BrightPass);
        cmd.Blit(QuarterId, BlurId, mat, BlurPass);
        cmd.SetGlobalTexture(BloomTexId, QuarterId);
        cmd.SetGlobalTexture(BloomLowId, BlurId);
        if (toOutput) cmd.Blit(camera, RenderTargetId.CameraOutput, mat, CompositePass);
        else
        {
            cmd.GetTemporaryRT(ResultId, Math.Max(1, width), Math.Max(1, height), 0, TextureFilter.Bilinear, RenderTextureFormat.Default);
            cmd.Blit(camera, ResultId, mat, CompositePass);
            cmd.Blit(ResultId, camera);
            cmd.ReleaseTemporaryRT(ResultId);
        }
        cmd.ReleaseTemporaryRT(QuarterId);
        cmd.ReleaseTemporaryRT(BlurId);
        context.ExecuteCommandList(cmd);
        CommandListPool.Release(cmd);
    }
}
