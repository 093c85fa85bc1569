namespace Slashline.Game.Combat;

/// <summary>
/// An emissive strip of the track that glows blue, brighter the nearer the light target is to it
/// along z. Each line light lights its own material copy.
/// </summary>
public sealed class LineLightController : Behaviour
{
    public SceneObject lightTargetObject = null!;
    [Limits(0f, 100f), Tooltip("Brightness of a line light under the light target.")] public float maxIntensity = 3.5f;
    [Limits(0.01f, 100f), Tooltip("Distance from the light target at which a line light is dark.")] public float maxDistance = 10f;
    [Limits(0.01f, 60f), Tooltip("Seconds between blinks.")] public float blinkInterval = 0.5f;
    [Limits(0f, 60f), Tooltip("Seconds a blink lasts.")] public float blinkDuration = 0.5f;

    /// <summary>The fixed hue of every line light: (0, 35, 190) out of 255.</summary>
    public static readonly Color Hue = new(0f, 35f / 255f, 190f / 255f, 1f);

    private static readonly int EmissionColorId = ShaderProperty.Id("_EmissionColor");

    protected override void OnFirstFrame()
    {
        maxIntensity = 6f;
        maxDistance = 10f;
    }

    protected override void OnUpdate() => CalculateIntensity();

    private void CalculateIntensity()
    {
        float d = MathF.Abs(lightTargetObject.Transform.Position.Z - Transform.Position.Z);
        float intensity = maxIntensity - maxIntensity * d / maxDistance;
        if (intensity <= 0f) intensity = 0f;
        ChangeColor(intensity);
    }

    private void ChangeColor(float intensity)
    {
        var material = GetComponent<MeshRenderer>()!.Material!;
        material.EnableKeyword("_EMISSION");
        material.SetColor(EmissionColorId, Hue * intensity);
    }
}
