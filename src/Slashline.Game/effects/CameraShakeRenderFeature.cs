namespace Slashline.Game.Effects;

/// <summary>
/// The renderer feature of the screen shake: makes the pass once and enqueues it for every camera,
/// always before post-processing (whatever <c>_timing</c> says).
/// </summary>
public class CameraShakeRenderFeature : RendererFeature
{
    [DesignerField] internal Shader? _shader;
    [DesignerField] internal PostprocessTiming _timing = PostprocessTiming.AfterOpaque;
    private CameraShakePass? _cameraShakePass;

    /// <summary>The pass made by the last creation hook.</summary>
    internal CameraShakePass? Pass => _cameraShakePass;

    public override void Create() => _cameraShakePass = new CameraShakePass(RenderPassEvent.BeforePostProcessing, _shader);

    public override void AddRenderPasses(CameraRenderer renderer, ref RenderingData renderingData)
    {
        var target = renderer.CameraColorTarget;
        _cameraShakePass!.Setup(ref target);
        renderer.EnqueuePass(_cameraShakePass);
    }
}
