
/*
 * Drives light and flare from one factor; either may be absent.
 */
namespace Slashline.Game.Examples;

/// <summary>Breathes the light and the flare together.</summary>
public sealed class LightPulse : Behaviour
{
    protected override void OnUpdate()
    {
        // Swings between 0.5 and 1, so intensity runs from 1.25 to 2.5.
        float k = 0.75f + 0.25f * MathF.Sin(Time.GameTime * 2.2f);
        var l = GetComponent<Light>();
        if (l != null) l.Intensity = 2.5f * k;
        var f = GetComponent<LensFlare>();
        if (f != null) f.Brightness = 35f * k;
    }
}
