/*
 * Runs the slicer tests' mesh generator over fixed seeds 1 to 59 for each family, checking the
 * input meshes without cutting them.
 */
namespace Slashline.Game.Tests.Slicing;

public class SliceCasesSanity
{
    [Fact]
    public void Every_family_is_closed_with_positive_volume()
    {
        foreach (var family in SliceCases.Families)
            for (ulong seed = 1; seed < 60; seed++)
            {
                var c = SliceCases.Make(family, SliceCases.PlaneKind.Random, seed);
                Assert.True(SliceCases.WhyNotClosed(c.Mesh) == null, $"{c.Description}: {SliceCases.WhyNotClosed(c.Mesh)}");
                // The sign matters: a closed mesh whose triangles face inward has a negative
                // volume.
                Assert.True(SliceCases.Volume(c.Mesh) > 0, $"{c.Description}: volume {SliceCases.Volume(c.Mesh)}");
            }
    }
}
