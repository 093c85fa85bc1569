using System.Numerics;
using Kestrivane;
using Slashline.Game.Scenes;

namespace Slashline.Game.Tests.Blade;

/// <summary>Two blades built as the scenes build them, crossing in a real physics world.</summary>
public class BladeClashTests
{
    [Fact]
    public void Crossing_blades_sound_once_and_flare_where_the_other_crosses_until_they_part()
    {
        using var scene = new Scene("clash", 5);
        var log = new MemoryLogSink();
        scene.Log.AddSink(log);
        var a = BladeParts.Build(new BladeStyle { Name = "A", Length = 1f });
        var b = BladeParts.Build(new BladeStyle { Name = "B", Length = 1f });
        b.Transform.Position = new Vector3(5f, 0.5f, 0f);
        b.Transform.LocalRotation = MathEx.Euler(0, 0, -90f); // its blade runs along +x
        scene.Place(a, b);
        var swordA = a.GetComponent<LaserSword>()!;
        var swordB = b.GetComponent<LaserSword>()!;
        var flareA = swordA.contactLensFlare!;
        var flareB = swordB.contactLensFlare!;
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60f);
        swordA.audioInstant!.Clip = null;
        swordB.audioInstant!.Clip = null;

        int metA = 0, metB = 0;
        swordA.OnContactEnter!.AddListener(c => { if (c.SceneObject.Layer == GameLayers.LaserSword) metA++; });
        swordB.OnContactEnter!.AddListener(c => { if (c.SceneObject.Layer == GameLayers.LaserSword) metB++; });
        b.Transform.Position = new Vector3(-0.5f, 0.5f, 0f);
        var brightness = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            scene.Frame(0.02f);
            if (i == 0) continue;
            Assert.True(flareA.Enabled);
            Assert.True(flareB.Enabled);
            // A's segment runs up x = 0 into B's volume; B's runs along y = 0.5 into A's.
            var fa = flareA.Transform.Position;
            var fb = flareB.Transform.Position;
            Assert.True(MathF.Abs(fa.X) < 1e-3f && fa.Y is > 0.4f and < 0.5f, $"A's flare at {fa}");
            Assert.True(MathF.Abs(fb.Y - 0.5f) < 1e-3f && fb.X is > -0.1f and < 0f, $"B's flare at {fb}");
            Assert.InRange(flareA.Brightness, 50f, 70f);
            brightness.Add(flareA.Brightness);
        }
        Assert.True(brightness.Count > 5, "a new brightness every physics step");
        // Each met the other once; A, which stood still, still has the contact sound as its last one
        // (B was carried over in one jump, so its swing sound followed).
        Assert.Equal(1, metA);
        Assert.Equal(1, metB);
        Assert.Same(swordA.clipHit, swordA.audioInstant.Clip);

        swordA.audioInstant.Clip = null;
        b.Transform.Position = new Vector3(5f, 0.5f, 0f);
        scene.Frame(0.02f);
        scene.Frame(0.02f);
        Assert.False(flareA.Enabled);
        Assert.False(flareB.Enabled);
        Assert.Null(swordA.audioInstant.Clip);
        Assert.Empty(log.Errors);
    }
}
