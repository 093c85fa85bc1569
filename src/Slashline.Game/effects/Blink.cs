using System.Collections;

namespace Slashline.Game.Effects;

/// <summary>
/// Fades the UI group on its object out and in forever: a blinking hint. The fades are started and
/// never waited for, so with an interval shorter than the duration a fade-out overlaps the fade-in.
/// </summary>
public class Blink : Behaviour
{
    /// <summary>Wait before each fade-out, counted from the start of the previous fade-in (or from the start).</summary>
    public float blinkInterval = 0.5f;
    /// <summary>Length of each fade, and the wait between a fade-out and the next fade-in.</summary>
    public float blinkDuration = 0.5f;

    private UIGroup? group;

    protected override void OnFirstFrame()
    {
        group = GetComponent<UIGroup>();
        StartRoutine(BlinkLoop());
    }

    private IEnumerator BlinkLoop()
    {
        while (true)
        {
            yield return new WaitSeconds(blinkInterval);
            Tween.Fade(group!, 0f, blinkDuration).SetEase(Ease.Linear);
            yield return new WaitSeconds(blinkDuration);
            Tween.Fade(group!, 1f, blinkDuration).SetEase(Ease.Linear);
        }
    }
}
