/*
 * Overrides the base's switch at one half so that float settings fade gradually between volumes.
 */
namespace Slashline.Engine.PostProcessing;

/// <summary>A float setting, blended linearly.</summary>
public class FloatParameter(float value = 0f, bool overrideState = false) : VolumeParameter<float>(value, overrideState)
{
    /// <summary>
    /// Assigns through Value so a derived setter's minimum still applies; 2 to 6 at 0.25 gives 3.
    /// </summary>
    public override void Interpolate(float from, float to, float t) => Value = from + (to - from) * t;
}
