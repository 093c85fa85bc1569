/*
 * Evaluates keyframe curves at chosen times, on the keys, between them and outside their range,
 * and compares the results with values that can be worked out by hand. The curves are built
 * directly from keys or through AnimationCurve.Linear.
 */
namespace Slashline.Engine.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.75f, 1.06f)]
    [InlineData(1f, 1f)]
    [InlineData(9f, 1f)]
    public void A_curve_passes_through_its_keys_and_holds_the_end_values_outside_them(float t, float expected)
    {
        var c = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.75f, 1.06f), new Keyframe(1, 1));
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void Between_keys_the_tangents_shape_the_segment()
    {
        var flat = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 10));
        Assert.Equal(5f, flat.Evaluate(1f), 4);          // symmetric S-curve
        // A straight line between these keys has slope 5 and would give 1 at this time.
        Assert.True(flat.Evaluate(0.2f) < 0.2f * 5f);    // slow start with flat tangents
        var line = AnimationCurve.Linear(0, 0, 2, 10);
        Assert.Equal(2.5f, line.Evaluate(0.5f), 4);
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 30), new Keyframe(1, 1, 0, 0));
        Assert.True(steep.Evaluate(0.1f) > 1f);          // a steep out-tangent overshoots
        // An infinite out-tangent makes a step: the first key's value holds right up to the next
        // key.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 2));
        Assert.Equal(1f, step.Evaluate(0.99f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_an_empty_curve_is_zero()
    {
        // Given in reverse order: the value before the range must come from the key at 0, not from
        // the first one passed.
        var c = new AnimationCurve(new Keyframe(1, 5), new Keyframe(0, 3));
        Assert.Equal(3f, c.Evaluate(-1));
        Assert.Equal(5f, c.Evaluate(2));
        c.AddKey(0.5f, 9);
        Assert.Equal(9f, c.Evaluate(0.5f), 5);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
        // A single key gives its value at other times too, even before its own.
        Assert.Equal(1f, new AnimationCurve(new Keyframe(0.3f, 1)).Evaluate(0));
    }
}
