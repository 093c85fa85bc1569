using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Effects;
using Slashline.Game.Tests.Harness;
using Slashline.Game.UI;

namespace Slashline.Game.Tests.Effects;

public class TextOverlapTests
{
    private const int Width = 540, Height = 960;

    /// <summary>The screen rectangle (min, max) of every world-space text still showing, one per canvas.</summary>
    private static List<(string name, Vector2 min, Vector2 max)> ShownTexts(GameHarness h)
    {
        var camera = CameraController.instance!.GetComponent<Camera>() ?? h.Scene.FindAll<Camera>()[0];
        var shown = new List<(string, Vector2, Vector2)>();
        foreach (var canvas in h.Scene.FindAll<Canvas>())
        {
            if (canvas.Mode != CanvasMode.WorldSpace) continue;
            var texts = canvas.SceneObject.GetComponentsInChildren<UIText>().Where(t => t.Text != "").ToList();
            if (texts.Count == 0 || canvas.GetComponent<UIGroup>() is { Alpha: <= 0f }) continue;
            var size = canvas.GetComponent<LayoutRect>()!.SizeDelta;
            var t = canvas.Transform;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var (sx, sy) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                var p = camera.WorldToScreenPoint(t.TransformPoint(new Vector3(sx * size.X / 2f, sy * size.Y / 2f, 0f)), Width, Height);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            shown.Add((texts[^1].Text, min, max));
        }
        return shown;
    }

    private static bool Overlap((string, Vector2 min, Vector2 max) a, (string, Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    private static void AssertApart(GameHarness h, ref int mostShown)
    {
        var shown = ShownTexts(h);
        mostShown = Math.Max(mostShown, shown.Count);
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(shown[i], shown[j]),
                    $"at {h.Time:0.00} s \"{shown[i].name}\" {shown[i].min}-{shown[i].max} meets \"{shown[j].name}\" {shown[j].min}-{shown[j].max}");
    }

    [Fact]
    public void Combo_and_miss_popups_within_a_second_and_a_miss_marker_never_cover_each_other_on_screen()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        // An enemy that gets past right through the popup point, out of the resting sword's path.
        var popupPoint = h.Sword.popupTextTransform.Position;
        var cube = h.SpawnEnemy(h.Levels.enemyCubePrefab, new Vector3(popupPoint.X + 0.3f, popupPoint.Y + 0.9f, 4f));
        Assert.True(h.RunUntil(() => h.Scene.Roots.Any(o => o.Name.StartsWith("MissMarker")), 5f), "no miss marker");
        Assert.False(cube.IsHit);

        int most = 0;
        h.Sword.Combo();
        AssertApart(h, ref most);
        // Each step of the hop: the second popup comes while the first is rising, then a third as the
        // first ends. A miss ends the combo popup, so two misses and a combo make the stack.
        foreach (var (after, show) in new (float, Action)[] { (0.2f, h.Sword.Miss), (0.3f, h.Sword.Miss), (0.6f, h.Sword.Combo) })
        {
            float until = h.Time + after;
            h.RunUntil(() => h.Time >= until - 1e-4f, after + 0.1f, () => AssertApart(h, ref most));
            show();
            AssertApart(h, ref most);
        }
        // On to the cube's own miss at the damage line, while the last popups are still showing.
        h.RunUntil(() => false, 2f, () => AssertApart(h, ref most));
        // The stack holds PopupStack.MostShown popups; the check must have seen it full.
        Assert.True(most >= PopupStack.MostShown, $"at most {most} texts were showing at once: the check saw too little");
    }

    [Fact]
    public void A_popup_takes_the_lowest_free_step_and_a_step_holds_the_popup_and_its_hop()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        PopupStack Newest() => h.Scene.FindAll<PopupStack>()[^1];
        float baseY = h.Sword.popupTextTransform.Position.Y;

        // Two misses: a combo popup would end at the miss (one combo number at a time).
        h.Sword.Miss();
        var first = Newest();
        h.Run(0.3f);
        h.Sword.Miss();
        var second = Newest();
        Assert.Equal((0, 1), (first.Step, second.Step));
        float step = second.StepHeight;
        var controller = second.GetComponent<UITextController>()!;
        Assert.True(step >= 90f * controller.popupTextSize + controller.jumpPower, $"a step of {step} is lower than a popup and its hop");
        Assert.Equal(baseY + controller.popupTextOffset.Y + step, second.Transform.Position.Y, 0.05f);

        // The first is gone after its second; the next popup drops back into the bottom step.
        h.Run(0.75f);
        Assert.False(first.Exists);
        Assert.True(second.Exists);
        h.Sword.Combo();
        Assert.Equal(0, Newest().Step);
    }

    [Fact]
    public void Popups_made_while_the_sword_moves_never_cover_each_other_and_the_newest_shows_at_once()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var player = h.Player.Transform;
        var rest = player.Position;
        h.Sword.Miss();
        var probe = h.Scene.FindAll<PopupStack>()[^1];
        float step = probe.StepHeight, wide = probe.Width;
        PopupStack.EndAll(h.Scene);
        h.Step();
        int most = 0;
        // The sword dropped a little, a step, more; to the side; raised: between a miss and a combo,
        // and between two misses.
        foreach (var (dx, dy) in new[] { (0f, -0.25f), (0f, -0.5f), (0f, -1f), (0f, -1.5f), (0.5f, -0.5f), (1.2f, -0.5f), (0f, 0.5f), (0.3f, 1f) })
            foreach (Action second in new Action[] { h.Sword.Combo, h.Sword.Miss })
            {
                player.Position = rest;
                h.Step();
                h.Sword.Miss();
                h.Run(0.2f);
                player.Position = rest + new Vector3(dx * wide, dy * step, 0f);
                h.Step();
                var point = h.Sword.popupTextTransform.Position;
                second();
                var newest = h.Scene.FindAll<PopupStack>()[^1];
                Assert.Equal(1f, newest.GetComponent<UIGroup>()!.Alpha);
                Assert.Equal(point.X, newest.Transform.Position.X, 3);
                float above = newest.Transform.Position.Y - newest.GetComponent<UITextController>()!.popupTextOffset.Y - point.Y;
                Assert.True(MathF.Abs(above) < 1e-3f || MathF.Abs(above - step) < 1e-3f, $"the newest popup is {above:0.00} above its point");
                AssertApart(h, ref most);
                h.RunUntil(() => false, 1.1f, () => AssertApart(h, ref most));
                PopupStack.EndAll(h.Scene);
            }
        Assert.True(most >= 2, $"at most {most} texts were showing at once: the check saw too little");
    }
}
