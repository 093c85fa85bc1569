using Slashline.Engine.Core;
namespace Slashline.Engine.Tweening;

/// <summary>
/// Advances a scene's tweens in its late phase (after frame updates, routines and delayed calls). A
/// tween started during frame N first advances in frame N + 1, so it ends exactly its duration of
/// game time after it was started.
/// </summary>
public sealed class TweenSystem : SceneSystem
{
    private readonly List<TweenHandle> tweens = new();

    public override SystemOrder Order => SystemOrder.Tweens;

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsActive) n++;
            return n;
        }
    }

    internal void Add(TweenHandle t)
    {
        t.Scene = Scene;
        t.StartFrame = Scene.Clock.FrameCount;
        tweens.Add(t);
    }

    internal int KillAll(object target)
    {
        int n = 0;
        foreach (var t in tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill();
                n++;
            }
        return n;
    }

    public override void LateFrame(float dt)
    {
        int frame = Scene.Clock.FrameCount;
        // Completion callbacks may start tweens: those are appended and wait for the next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.StartFrame == frame) continue;
            try
            {
                t.Advance(dt);
            }
            catch (Exception e)
            {
                t.Kill();
                Scene.Log.Error($"tween of '{(t.Owner?.Name ?? "?")}': {e.GetType().Name}: {e.Message}");
            }
        }
        tweens.RemoveAll(static t => !t.IsActive);
    }
}
