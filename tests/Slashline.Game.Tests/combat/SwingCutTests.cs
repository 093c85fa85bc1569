using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Combat;

// A struck cube, sphere or drone is cut in two along the strike: its broken copy is the enemy's own
// mesh through the slicer, two capped halves that part along the cut and are gone with the copy.
public class SwingCutTests
{
    [Theory]
    [InlineData("cube", "BrokenCube")]
    [InlineData("sphere", "BrokenSphere")]
    [InlineData("drone", "BrokenDrone")]
    public void A_destroying_hit_leaves_two_capped_halves_on_either_side_of_the_strike_plane(string kind, string copyName)
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var template = kind switch
        {
            "cube" => h.Levels.enemyCubePrefab,
            "sphere" => h.Levels.enemySpherePrefab,
            _ => h.Levels.enemyDronePrefab,
        };
        var e = h.SpawnEnemy(template, new Vector3(0.3f, 1.2f, 10f));
        h.Step();
        // A swing tilted across the track.
        var normal = Vector3.Normalize(new Vector3(0.4f, 1f, 0.2f));
        h.Sword.strikeNormal = normal;
        var centre = e.Transform.Position;
        e.Hit(true, centre);

        var copy = h.Scene.Find(copyName)!;
        var cut = copy.GetComponent<SwingCut>()!;
        var halves = new[] { cut.Left!, cut.Right! };
        float[] sides = new float[2];
        for (int i = 0; i < 2; i++)
        {
            var half = halves[i];
            Assert.Same(copy.Transform, half.Transform.Parent);
            Assert.Equal(GameLayers.Debris, half.Layer);
            var mesh = half.GetComponent<MeshComponent>()!.SharedMesh!;
            Assert.True(mesh.VertexCount > 0, $"{kind}: half {i} is empty");
            Assert.Equal(2, mesh.SubMeshCount);
            Assert.Equal("Sliced Face", half.GetComponent<MeshRenderer>()!.SharedMaterials[^1]!.Name);
            // Every vertex of a half lies on its own side of the plane through the body's centre.
            foreach (var p in mesh.Positions)
            {
                float d = Vector3.Dot(half.Transform.TransformPoint(p) - centre, normal);
                Assert.True(sides[i] * d >= -1e-3f, $"{kind}: half {i} crosses the cut");
                if (MathF.Abs(d) > 1e-3f) sides[i] = MathF.Sign(d);
            }
            Assert.NotNull(half.GetComponent<RigidBody>());
            Assert.NotNull(half.GetComponent<Collider>());
        }
        Assert.Equal(-sides[0], sides[1]);
        // They part along the cut.
        var apart = halves[1].GetComponent<RigidBody>()!.Velocity - halves[0].GetComponent<RigidBody>()!.Velocity;
        Assert.True(Vector3.Dot(apart, normal) * sides[1] > 0.5f, $"{kind}: the halves do not part along the cut");

        h.Run(EnemyController.BrokenCopyLifetime + 0.1f);
        Assert.False(copy.Exists);
        Assert.Empty(h.Errors);
    }
}
