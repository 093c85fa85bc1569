using System.Numerics;

namespace Slashline.Game.UI;

/// <summary>The pointer hint's hand swipes left and right, showing the drag (the hint itself blinks).</summary>
public sealed class HintSwipe : Behaviour
{
    public Transform? hand;
    public float swipeWidth = 220f;

    protected override void OnUpdate()
    {
        if (hand != null) hand.LocalPosition = new Vector3(MathF.Sin(Time.GameTime * 3f) * swipeWidth, 0f, 0f);
    }
}
