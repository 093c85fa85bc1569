/*
 * Gives colour settings their own blend through Color.Lerp.
 */
using Slashline.Engine.Core;
namespace Slashline.Engine.PostProcessing;

/// <summary>A colour setting, blended per channel.</summary>
public class ColorParameter(Color value, bool overrideState = false) : VolumeParameter<Color>(value, overrideState)
{
    /// <summary>
    /// Overwrites Value; its old colour counts only if passed in.
    /// </summary>
    public override void Interpolate(Color from, Color to, float t) => Value = Color.Lerp(from, to, t);
}
