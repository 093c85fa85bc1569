namespace Slashline.Game.Effects;

/// <summary>
/// The screen-shake render pass, placed before the pipeline's post-processing. While the effective
/// <see cref="CameraShake"/> settings are active it copies the camera's picture to a temporary target
/// and back through the shake material, whose shader displaces the image.
/// </summary>
public class CameraShakePass : RenderPass
{
    private const string k_RenderTag = "Render CameraShake Effects";
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int TempTargetId = Shader.PropertyToID("_TempTargetCameraShake");
    private static readonly int XPowerId = Shader.PropertyToID("_XPower");
    private static readonly int YPowerId = Shader.PropertyToID("_YPower");
    private static readonly int ShakeSpeedId = Shader.PropertyToID("_ShakeSpeed");

    private CameraShake? _cameraShake;
    private readonly Material? _material;
    private RenderTargetId _currentTarget;
    private bool _reportedMissing;

    public CameraShakePass(RenderPassEvent evt, Shader? shader)
    {
        RenderPassEvent = evt;
        if (shader == null)
        {
            Log.Error("Shader not found.");
            return;
        }
        // Made here, once, for the renderer's own use: no scene holds or saves it.
        _material = new Material(shader) { Name = "CameraShake (internal)" };
    }

    /// <summary>The material the pass draws with, null when the shader was missing.</summary>
    internal Material? Material => _material;

    /// <summary>Takes the camera's colour target and this frame's effective shake settings.</summary>
    public void Setup(ref RenderTargetId currentTarget)
    {
        _currentTarget = currentTarget;
        _cameraShake = VolumeManager.Stack.GetComponent<CameraShake>();
    }

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        if (_material == null)
        {
            // Said once: every camera of every frame would say it again, 60 lines a second into the log.
            if (!_reportedMissing) Log.Error("Material not created.");
            _reportedMissing = true;
            return;
        }
        if (!renderingData.PostProcessingEnabled || _cameraShake == null || !_cameraShake.IsActive()) return;

        var cmd = CommandListPool.Get(k_RenderTag);
        Render(cmd, ref renderingData);
        context.ExecuteCommandList(cmd);
        CommandListPool.Release(cmd);
    }

    private void Render(CommandList cmd, ref RenderingData renderingData)
    {
        int w = renderingData.ScaledPixelWidth;
        int h = renderingData.ScaledPixelHeight;

        _material!.SetFloat(XPowerId, _cameraShake!.xPower.Value);
        _material.SetFloat(YPowerId, _cameraShake.yPower.Value);
        _material.SetFloat(ShakeSpeedId, _cameraShake.shakeSpeed.Value);

        cmd.SetGlobalTexture(MainTexId, _currentTarget);
        cmd.GetTemporaryRT(TempTargetId, w, h, 0, TextureFilter.Point, RenderTextureFormat.Default);
        cmd.Blit(_currentTarget, TempTargetId);
        cmd.Blit(TempTargetId, _currentTarget, _material, 0);
        // The temporary target is left to the pipeline, which reclaims it when the camera ends.
    }
}
