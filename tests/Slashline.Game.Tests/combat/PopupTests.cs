/*
 * Checks the life of a combo popup: its hop, its fade, its removal, and the text and colour it
 * shows. Start builds the popup template by hand and returns it with a harness that the caller
 * must dispose. Show spawns a copy of the template, sets its colour and then calls ShowPopupText.
 * The tests run the harness clock from there and read the copy's position, group alpha and
 * existence.
 */
using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Combat;

public class PopupTests
{
    private static (GameHarness h, SpawnTemplate template) Start(Vector3 offset, string templateText = "Great")
    {
        var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var root = new SceneObject("Popup");
        root.AddComponent<UIGroup>();
        var c = root.AddComponent<UITextController>();
        c.popupTextOffset = offset;
        new SceneObject("Text", root).AddComponent<RichText>().Text = templateText;
        return (h, new SpawnTemplate(root));
    }

    private static UITextController Show(GameHarness h, SpawnTemplate t, Vector3 at, string text, Color color)
    {
        var o = h.Scene.Spawn(t, at, Quaternion.Identity);
        var c = o.GetComponent<UITextController>()!;
        c.popupTextColor = color;
        c.ShowPopupText(text);
        return c;
    }

    [Fact]
    public void A_popup_hops_up_and_back_within_half_a_second_and_is_gone_after_one()
    {
        var (h, t) = Start(Vector3.Zero);
        using var _ = h;
        var at = new Vector3(1f, 2f, 3f);
        var a = Show(h, t, at, "Combo 2", Color.White);
        var b = Show(h, t, at + Vector3.UnitX, "Miss", Color.Red);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, a.Transform.Rotation);
        float top = 0f, t0 = h.Time;
        // The callback keeps the greatest rise above the spawn height seen during the first half
        // second.
        h.RunUntil(() => h.Time - t0 >= 0.5f, 1f, () => top = MathF.Max(top, a.Transform.Position.Y - at.Y));
        Assert.InRange(top, 0.6f, 1.05f);
        h.Run(0.04f);
        Assert.Equal(at.Y, a.Transform.Position.Y, 3);
        // About 0.54 s in, the hop is over but the fade is only part done. The next 0.5 s takes
        // the clock to about 1.04 s, past the popup's one second.
        Assert.True(a.GetComponent<UIGroup>()!.Alpha is > 0f and < 1f);
        h.Run(0.5f);
        Assert.False(a.Exists);
        Assert.False(b.Exists);
    }

    [Fact]
    public void An_empty_text_keeps_the_template_text_in_the_given_colour_and_the_offset_moves_the_hop()
    {
        var (h, t) = Start(new Vector3(0f, 0.5f, 0f));
        using var _ = h;
        var at = new Vector3(0f, 1f, 0f);
        var p = Show(h, t, at, "", Color.Green);
        var text = p.GetComponentInChildren<RichText>()!;
        Assert.Equal("Great", text.Text);
        Assert.Equal(Color.Green, text.Color);
        // Spawn height 1 plus offset 0.5 gives 1.5 before a frame has run, and the hop must come
        // back to 1.5, not to 1.
        Assert.Equal(1.5f, p.Transform.Position.Y, 4);
        h.Run(0.56f);
        Assert.Equal(1.5f, p.Transform.Position.Y, 3);
    }
}
