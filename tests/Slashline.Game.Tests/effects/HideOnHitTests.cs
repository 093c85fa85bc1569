/*
 * Checks that a destroying hit or a blast hides an enemy's renderer, one named part and its
 * lights, while a knock-down leaves them all showing. Each case spawns one enemy of the given
 * kind, strikes it as the Strike value says, and compares the state one step later.
 */
using System.Numerics;
using Slashline.Game.Effects;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Effects;

public class HideOnHitTests
{
    /// <summary>
    /// Destroying and KnockDown both go through Hit and differ in its first argument; Blast goes
    /// through Bomb.
    /// </summary>
    public enum Strike { Destroying, KnockDown, Blast }

    [Theory]
    [InlineData("cube", "Frame", Strike.Destroying, true)]
    [InlineData("sphere", "RingHolder", Strike.Destroying, true)]
    [InlineData("sphere", "RingHolder", Strike.KnockDown, false)]
    [InlineData("drone", "Visual", Strike.Destroying, true)]
    [InlineData("bomb", "Visual", Strike.Blast, true)]
    public void A_destroying_hit_hides_the_enemy_with_its_parts_and_lights_and_a_knock_down_hides_nothing(string kind, string part, Strike strike, bool hidden)
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var template = kind switch
        {
            "cube" => h.Levels.enemyCubePrefab,
            "sphere" => h.Levels.enemySpherePrefab,
            "drone" => h.Levels.enemyDronePrefab,
            _ => h.Levels.enemyBombPrefab,
        };
        var e = h.SpawnEnemy(template, new Vector3(0, 1, 10));
        var o = e.SceneObject;
        var lights = Enumerable.Range(0, o.ChildCount).Select(o.GetChild).Where(c => c.Name == "Light").ToList();
        h.Step();
        // Switched on by hand, so that a light found off afterwards was put out by the strike.
        foreach (var l in lights) l.SetActive(true);
        switch (strike)
        {
            case Strike.Destroying: e.Hit(true, o.Transform.Position); break;
            case Strike.KnockDown: e.Hit(false, Vector3.Zero); break;
            case Strike.Blast: e.Bomb(true); break;
        }
        h.Step();

        Assert.Equal(!hidden, o.Transform.Find(part)!.SceneObject.ActiveSelf);
        Assert.Equal(!hidden, o.GetComponent<MeshRenderer>()!.Enabled);
        // Assert.All passes on an empty list, so without this check an enemy with no lights would
        // prove nothing.
        Assert.NotEmpty(lights);
        Assert.All(lights, l => Assert.Equal(!hidden, l.ActiveSelf));
        if (strike == Strike.Blast) Assert.True(o.Transform.Find("Burst")!.SceneObject.GetComponent<ParticleSystem>()!.IsPlaying, "a bomb vanishes in its blast");
        Assert.Empty(h.Errors);
    }
}
