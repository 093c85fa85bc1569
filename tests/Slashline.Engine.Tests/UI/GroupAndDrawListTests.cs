/*
 * Checks what UISystem.Build puts in the first canvas's draw list: which graphics, in what order,
 * with what opacity and clipping. Each drawing test builds a small tree under the fixture's root,
 * calls Place, then builds the list at 1080 x 1920. The clamping test needs no scene.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.UI;

public class GroupAndDrawListTests
{
    [Fact]
    public void Group_opacity_multiplies_down_the_tree_and_zero_hides_the_subtree()
    {
        using var f = new UiFixture();
        var outer = new SceneObject("Outer", f.Root);
        var g1 = outer.AddComponent<UIGroup>();
        g1.Alpha = 0.5f;
        var a = UiFixture.Element("A", outer, new Vector2(100, 100), new Vector2(10, 10));
        a.AddComponent<RawImage>().Color = new Color(1, 0, 0, 0.8f);
        var inner = new SceneObject("Inner", outer);
        inner.AddComponent<UIGroup>().Alpha = 0.5f;
        var b = UiFixture.Element("B", inner, new Vector2(200, 100), new Vector2(10, 10));
        b.AddComponent<UIText>().Text = "hi";
        // C sits outside both groups, so it keeps full opacity and survives when the outer group
        // goes to zero.
        var c = UiFixture.Element("C", f.Root, new Vector2(300, 100), new Vector2(10, 10));
        c.AddComponent<RawImage>();
        f.Place();

        var items = f.Scene.GetSystem<UISystem>().Build(1080, 1920)[0].Items;
        Assert.Equal(new[] { "A", "B", "C" }, items.Select(i => i.Graphic.Name));
        // A is its own 0.8 times the outer 0.5. B passes through both groups, 0.5 * 0.5 = 0.25.
        Assert.Equal(0.4f, items[0].Tint.A, 5);
        Assert.Equal(0.25f, items[1].Tint.A, 5);
        Assert.Equal(1f, items[2].Tint.A, 5);
        Assert.Equal(0.25f, UIGroup.EffectiveAlpha(b), 5);

        g1.Alpha = 0f;
        items = f.Scene.GetSystem<UISystem>().Build(1080, 1920)[0].Items;
        Assert.Equal(new[] { "C" }, items.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void Alpha_is_kept_between_zero_and_one()
    {
        var g = new UIGroup { Alpha = 1.7f };
        Assert.Equal(1f, g.Alpha);
        g.Alpha = -0.2f;
        Assert.Equal(0f, g.Alpha);
    }

    [Fact]
    public void Masked_items_carry_their_clip_and_a_hidden_mask_graphic_is_not_drawn()
    {
        using var f = new UiFixture();
        var m = UiFixture.Element("Mask", f.Root, new Vector2(500, 500), new Vector2(200, 100));
        m.AddComponent<RawImage>();
        var mask = m.AddComponent<Mask>();
        mask.CornerRadius = 20;
        mask.ShowMaskGraphic = false;
        // The icon is centred on the mask but larger, so it reaches past the mask's area of 400 to
        // 600 by 450 to 550.
        var icon = UiFixture.Element("Icon", m, new Vector2(100, 50), new Vector2(300, 300));
        icon.AddComponent<RawImage>();
        f.Place();

        var items = f.Scene.GetSystem<UISystem>().Build(1080, 1920)[0].Items;
        var only = Assert.Single(items);
        Assert.Equal("Icon", only.Graphic.Name);
        Assert.Equal(1, only.MaskCount);
        Assert.True(only.Mask0.Contains(new Vector2(500, 500)));
        // The corner's circle has its centre at (580, 530) and radius 20. This point is 18 away on
        // both axes, about 25.5 in all, so it is outside.
        Assert.False(only.Mask0.Contains(new Vector2(598, 548))); // cut off by the rounded corner
        Assert.False(only.Mask0.Contains(new Vector2(650, 500)));
    }
}
