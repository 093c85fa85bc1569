using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// The built-in bloom, recorded as commands like any pass, in five passes: a bright-pass that also
/// takes the picture down to a quarter of its size, a dual-filter chain down to a sixteenth (each
/// step halves and blurs in one pass), one step back up that adds the eighth to the sixteenth
/// weighted by <see cref="Bloom.Scatter"/>, and the composite, which makes the last step up itself
/// (the quarter plus the scattered rest) and adds it to the camera's picture scaled by the intensity
/// and tint: straight into the camera's output when nothing runs after it (saving two full-size
/// copies), else into the picture. Runs through the "Bloom" shader (passes: 0 bright-pass, 1 down,
/// 2 up with "_BloomLow", 3 composite with "_BloomTex" and "_BloomLow"); without that shader there
/// is no bloom.
/// </summary>
/// <remarks>
/// Under software GL a pass costs a fixed amount however small its target, so the passes are what
/// the bloom costs. The chain is shorter than a classic one (no half-size level, no levels below a
/// sixteenth); <see cref="Gain"/> makes up the light those levels added, so the look stays close.
/// </remarks>
internal sealed class BloomEffect
{
    public const string ShaderName = "Bloom";
    public const int BrightPass = 0, DownPass = 1, UpPass = 2, CompositePass = 3;
    /// <summary>The intensity's scale: the chain is shorter than the one its look was tuned on (a half-size level down to 8 pixels), so it gathers less light.</summary>
    public const float Gain = 1.5f;

    private static readonly int ThresholdId = ShaderProperty.Id("_Threshold");
    private static readonly int IntensityId = ShaderProperty.Id("_Intensity");
    private static readonly int ScatterId = ShaderProperty.Id("_Scatter");
    private static readonly int TintId = ShaderProperty.Id("_Tint");
    private static readonly int BloomLowId = ShaderProperty.Id("_BloomLow");
    private static readonly int BloomTexId = ShaderProperty.Id("_BloomTex");
    private static readonly int QuarterId = ShaderProperty.Id("_BloomQuarter");
    private static readonly int EighthId = ShaderProperty.Id("_BloomEighth");
    private static readonly int SixteenthId = ShaderProperty.Id("_BloomSixteenth");
    private static readonly int UpId = ShaderProperty.Id("_BloomUp");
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
        int w16 = Math.Max(1, w8 / 2), h16 = Math.Max(1, h8 / 2);
        cmd.GetTemporaryRT(QuarterId, w4, h4, 0, TextureFilter.Bilinear, RenderTextureFormat.DefaultHDR);
        cmd.GetTemporaryRT(EighthId, w8, h8, 0, TextureFilter.Bilinear, RenderTextureFormat.DefaultHDR);
        cmd.GetTemporaryRT(SixteenthId, w16, h16, 0, TextureFilter.Bilinear, RenderTextureFormat.DefaultHDR);
        cmd.GetTemporaryRT(UpId, w8, h8, 0, TextureFilter.Bilinear, RenderTextureFormat.DefaultHDR);
        cmd.Blit(camera, QuarterId, mat, BrightPass);
        cmd.Blit(QuarterId, EighthId, mat, DownPass);
        cmd.Blit(EighthId, SixteenthId, mat, DownPass);
        // The way up: the eighth plus the sixteenth blown up and scattered; the quarter's step is the composite's.
        cmd.SetGlobalTexture(BloomLowId, EighthId);
        cmd.Blit(SixteenthId, UpId, mat, UpPass);
        cmd.SetGlobalTexture(BloomTexId, QuarterId);
        cmd.SetGlobalTexture(BloomLowId, UpId);
        if (toOutput) cmd.Blit(camera, RenderTargetId.CameraOutput, mat, CompositePass);
        else
        {
            cmd.GetTemporaryRT(ResultId, Math.Max(1, width), Math.Max(1, height), 0, TextureFilter.Bilinear, RenderTextureFormat.Default);
            cmd.Blit(camera, ResultId, mat, CompositePass);
            cmd.Blit(ResultId, camera);
            cmd.ReleaseTemporaryRT(ResultId);
        }
        cmd.ReleaseTemporaryRT(QuarterId);
        cmd.ReleaseTemporaryRT(EighthId);
        cmd.ReleaseTemporaryRT(SixteenthId);
        cmd.ReleaseTemporaryRT(UpId);
        context.ExecuteCommandList(cmd);
        CommandListPool.Release(cmd);
    }
}
