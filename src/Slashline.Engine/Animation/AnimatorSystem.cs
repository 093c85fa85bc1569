using Slashline.Engine.Core;
namespace Slashline.Engine.Animation;

/// <summary>Steps every active, enabled animator of a scene in its late phase, after tweens.</summary>
public sealed class AnimatorSystem : SceneSystem
{
    private readonly List<Animator> animators = new();
    private readonly List<Animator> stepping = new();

    public override SystemOrder Order => SystemOrder.Animators;

    internal void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a) => animators.Remove(a);

    public override void LateFrame(float dt)
    {
        // A callback of a clip event may add or destroy animators: step the ones present now.
        stepping.Clear();
        stepping.AddRange(animators);
        foreach (var a in stepping)
        {
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Step(dt);
            }
            catch (Exception e)
            {
                Scene.ReportHookError(a, e);
            }
        }
        stepping.Clear();
    }
}
