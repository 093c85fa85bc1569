/*
 * Runs the blade demo for 1200 frames of 1/60 s, twenty simulated seconds, with no input, and
 * checks that it stays busy by itself. Listeners on the sword count cuts and clashes as they
 * happen, and the loop samples the blade's bend and the flare. The limits are minimums, so the
 * demo may do more.
 */
using Kestrivane;
using Slashline.Game.Examples;
using Slashline.Game.Host;
using Slashline.Game.Scenes;
using Slashline.Game.Settings;

namespace Slashline.Game.Tests.Examples;

public class BladeDemoSceneTests
{
    [Fact]
    public void Left_alone_the_demo_swings_clashes_and_cuts_falling_shapes_without_errors()
    {
        using var scene = new Scene("blade-demo", 3);
        var log = new MemoryLogSink();
        scene.Log.AddSink(log);
        SceneCatalog.Build("blade-demo", new SceneContext(scene, new GameSettings()));
        var sword = scene.Find("LaserSword")!.GetComponent<LaserSword>()!;
        int cuts = 0, clashes = 0;
        float maxBend = 0f;
        sword.OnSliceEnd!.AddListener((_, _) => cuts++);
        // Contact with an object on another layer is not counted, so a cut shape cannot pass for a
        // clash.
        sword.OnContactEnter!.AddListener(c => { if (c.SceneObject.Layer == GameLayers.LaserSword) clashes++; });
        var skin = scene.Find("LaserSword")!.GetComponentInChildren<BladeSkin>()!;
        bool flareSeen = false;
        for (int i = 0; i < 60 * 20; i++)
        {
            scene.Frame(1f / 60f);
            // The largest value is kept because the blade may be straight again by the last frame.
            maxBend = MathF.Max(maxBend, MathEx.Angle(skin.BendDelta, System.Numerics.Quaternion.Identity));
            flareSeen |= sword.contactLensFlare!.Enabled;
        }
        Assert.Empty(log.Errors);
        Assert.True(cuts >= 3, $"{cuts} cuts");
        Assert.True(clashes >= 2, $"{clashes} clashes");
        Assert.True(flareSeen, "the clash flare came on");
        Assert.True(maxBend > 10f, $"the blade bent at most {maxBend} degrees");
    }
}
