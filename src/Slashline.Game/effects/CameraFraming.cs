using System.Numerics;

namespace Slashline.Game.Effects;

/// <summary>
/// Keeps a scene's subject framed on any screen shape. A camera's field of view is vertical, so a
/// screen narrower than the one a scene was laid out for shows less across: on such a screen this backs
/// the camera away along its view axis until the width seen at <see cref="focusDistance"/> is what
/// <see cref="designAspect"/> would show there. A screen wider than <see cref="wideAspect"/> (when set)
/// brings the camera closer the same way, so that the subject fills the width instead of standing in
/// the middle of an empty night, by at most <see cref="maxApproach"/> of the focus distance. Optionally the
/// camera also slides after part of <see cref="follow"/>'s offset from where it started, so a subject
/// that moves sideways stays in view without the picture turning. Presentation only: nothing of the
/// game reads the camera's pose.
/// </summary>
public sealed class CameraFraming : Behaviour
{
    /// <summary>Width over height of the narrowest screen that needs no backing away.</summary>
    public float designAspect = 1f;
    /// <summary>Distance along the view axis, from the designed pose, of the plane that has to fit.</summary>
    public float focusDistance = 5f;
    /// <summary>Width over height of the widest screen that needs no coming closer; 0 for none.</summary>
    public float wideAspect;
    /// <summary>The most the camera comes closer on a wide screen, as a share of <see cref="focusDistance"/>.</summary>
    public float maxApproach = 0.4f;
    /// <summary>What the camera slides after, if anything.</summary>
    public Transform? follow;
    /// <summary>Share of <see cref="follow"/>'s sideways (x) and vertical (y) offset that the camera takes.</summary>
    public Vector2 followShare = new(0.5f, 0.3f);

    [RuntimeState] private Vector3 restPosition;
    [RuntimeState] private Vector3 followStart;
    private Camera? view;

    protected override void OnFirstFrame()
    {
        view = GetComponent<Camera>();
        restPosition = Transform.Position;
        if (follow != null) followStart = follow.Position;
        Apply();
    }

    protected override void OnUpdate() => Apply();

    /// <summary>How far the camera backs away on a screen of the given shape (less than zero: it comes closer).</summary>
    public float BackOff(float aspect)
    {
        if (aspect <= 0f) return 0f;
        if (aspect < designAspect) return focusDistance * (designAspect / aspect - 1f);
        if (wideAspect > 0f && aspect > wideAspect) return -focusDistance * MathF.Min(1f - wideAspect / aspect, maxApproach);
        return 0f;
    }

    private void Apply()
    {
        if (view == null) return;
        float back = BackOff(view.AspectFor(Screen.Width, Screen.Height));
        var position = restPosition - Transform.Forward * back;
        if (follow != null && follow.SceneObject.Exists)
        {
            var offset = follow.Position - followStart;
            position += new Vector3(offset.X * followShare.X, offset.Y * followShare.Y, 0f);
        }
        Transform.Position = position;
    }
}
