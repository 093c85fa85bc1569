using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// The built-in bloom, recorded as commands like any pass: a bright-pass into half size, a chain of
/// smaller levels each blurred (separable Gaussian, across then down for the first; each smaller
/// level is halved and blurred both ways in one pass that reads the level above), added back up the chain by
/// <see cref="Bloom.Scatter"/> (the top level's sum in the composite itself), and composited onto
/// the camera's picture scaled by the intensity and tint: straight into the camera's output when
/// nothing runs after it (saving two full-size copies), else into the picture. Runs through the
/// "Bloom" shader (passes: 0 bright-pass, 1 blur across, 2 blur down, 3 combine with "_BloomLow",
/// 4 composite with "_BloomTex" and "_BloomLow", 5 halve and blur both ways); without that shader
/// there is no bloom.
/// </summary>
internal sealed class BloomEffect
{
    public const string ShaderName = "Bloom";
    private const int MaxLevels = 5;

    private static readonly int ThresholdId = ShaderProperty.Id("_Threshold");
    private static readonly int IntensityId = ShaderProperty.Id("_Intensity");
    private static readonly int ScatterId = ShaderProperty.Id("_Scatter");
    private static readonly int TintId = ShaderProperty.Id("_Tint");
    private static readonly int BloomLowId = ShaderProperty.Id("_BloomLow");
    private static readonly int BloomTexId = ShaderProperty.Id("_BloomTex");
    private static readonly int BlurStepId = ShaderProperty.Id("_BlurStep");
    private static readonly int LowWeightId = ShaderProperty.Id("_BloomLowWeight");
    private static readonly int ResultId = ShaderProperty.Id("_BloomResult");
    private static readonly int[] DownIds = Enumerable.Range(0, MaxLevels).Select(i => ShaderProperty.Id("_BloomDown" + i)).ToArray();
    private static readonly int[] BlurIds = Enumerable.Range(0, MaxLevels).Select(i => ShaderProperty.Id("_BloomBlur" + i)).ToArray();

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
        mat.SetFloat(IntensityId, b.Intensity.Value);
        mat.SetFloat(ScatterId, b.Scatter.Value);
        mat.SetColor(TintId, b.Tint.Value);

        var cmd = CommandListPool.Get("Bloom");
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        int levels = 0;
        var camera = RenderTargetId.CameraTarget;
        for (int i = 0; i < MaxLevels; i++)
        {
            cmd.GetTemporaryRT(DownIds[i], w, h, 0, TextureFilter.Bilinear, RenderTextureFormat.DefaultHDR);
            cmd.GetTemporaryRT(BlurIds[i], w, h, 0, TextureFilter.Bilinear, RenderTextureFormat.DefaultHDR);
            if (i == 0)
            {
                cmd.Blit(camera, DownIds[0], mat, 0);
                cmd.Blit(DownIds[0], BlurIds[0], mat, 1);
                cmd.Blit(BlurIds[0], DownIds[0], mat, 2);
            }
            else
            {
                // A smaller level is halved and blurred both ways in one pass (its taps step in
                // texels of the smaller level): on a software GL a pass costs about as much as its
                // pixels there, so fewer passes matter more than fewer taps.
                cmd.SetGlobalFloat(BlurStepId, 2f);
                cmd.Blit(DownIds[i - 1], DownIds[i], mat, 5);
            }
            levels++;
            if (w <= 8 || h <= 8) break;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        // Walk back up: each level adds the blurred level below it, weighted by the scatter.
        // The top level's sum is made by the composite itself, which reads both of its terms.
        RenderTargetId low = DownIds[levels - 1];
        for (int i = levels - 2; i >= 1; i--)
        {
            cmd.SetGlobalTexture(BloomLowId, low);
            cmd.Blit(DownIds[i], BlurIds[i], mat, 3);
            low = BlurIds[i];
        }
        cmd.SetGlobalTexture(BloomTexId, DownIds[0]);
        cmd.SetGlobalTexture(BloomLowId, low);
        cmd.SetGlobalFloat(LowWeightId, levels > 1 ? 1f : 0f);
        if (toOutput) cmd.Blit(camera, RenderTargetId.CameraOutput, mat, 4);
        else
        {
            cmd.GetTemporaryRT(ResultId, Math.Max(1, width), Math.Max(1, height), 0, TextureFilter.Bilinear, RenderTextureFormat.Default);
            cmd.Blit(camera, ResultId, mat, 4);
            cmd.Blit(ResultId, camera);
            cmd.ReleaseTemporaryRT(ResultId);
        }
        for (int i = 0; i < levels; i++)
        {
            cmd.ReleaseTemporaryRT(DownIds[i]);
            cmd.ReleaseTemporaryRT(BlurIds[i]);
        }
        context.ExecuteCommandList(cmd);
        CommandListPool.Release(cmd);
    }
}
