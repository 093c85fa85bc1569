using System.Numerics;
using Slashline.Game.AdShell;
using Slashline.Game.Combat;
using Slashline.Game.Flow;
using Slashline.Game.Tests.Harness;
using Slashline.Game.UI;
using Slashline.TestSupport;

namespace Slashline.Game.Tests.UI;

/// <summary>
/// Every screen of the game laid out at every window shape a player or an ad network may give it:
/// no two of a screen's parts overlap, none leaves the screen, every text fits its box and its box
/// its parent, and no text a player needs is drawn under 12 pixels (the banners by their compact
/// arrangement). The sizes are walked through in one running game, so the layout also follows a
/// live resize.
/// </summary>
public class ScreenLayoutTests
{
    public static readonly (int w, int h)[] Sizes = ScreenSizes.All;

    /// <summary>The smallest text a player must read, in screen pixels.</summary>
    public const float SmallestTextPixels = 12f;

    // Full-screen dims, the hit flash and the rays behind the badge are meant to lie under everything else.
    private static readonly HashSet<string> Backdrops = ["Dim", "Flash", "TopBar", "ClearEffect", "Background", "ScreenCTAButton"];

    private static Rect ScreenRect(SceneObject o, int w, int h) => UiGeometry.ScreenRect(o, w, h);

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.Max.X - 0.5f && b.X < a.Max.X - 0.5f && a.Y < b.Max.Y - 0.5f && b.Y < a.Max.Y - 0.5f;

    private static int IndexIn(SceneObject o)
    {
        for (int i = 0; i < o.Parent!.ChildCount; i++)
            if (o.Parent.GetChild(i) == o) return i;
        return -1;
    }

    /// <summary>
    /// Words drawn over the bright play (the sphere, the gate) wash out: each shown text of
    /// <paramref name="group"/> must lie on a dark panel of it drawn before the text.
    /// </summary>
    private static IEnumerable<string> Unbacked(string name, SceneObject group, int w, int h)
    {
        var panels = group.GetComponentsInChildren<RawImage>()
            .Where(i => i.SceneObject.ActiveInHierarchy && i.Color.A >= 0.5f && i.Color.R + i.Color.G + i.Color.B < 0.5f)
            .ToList();
        foreach (var text in group.GetComponentsInChildren<TextGraphic>())
        {
            if (!text.SceneObject.ActiveInHierarchy || text.Text.Length == 0) continue;
            var box = ScreenRect(text.SceneObject, w, h);
            bool backed = panels.Any(p => p.SceneObject.Parent == text.SceneObject.Parent
                && IndexIn(p.SceneObject) < IndexIn(text.SceneObject) && Inside(box, ScreenRect(p.SceneObject, w, h)));
            if (!backed) yield return $"{name} at {w}x{h}: \"{text.Text}\" {box} has no dark panel under it";
        }
    }

    /// <summary>The faults of one screen: its shown parts (children of <paramref name="screen"/>) and every text under it.</summary>
    private static IEnumerable<string> Faults(string name, SceneObject screen, int w, int h)
    {
        var parts = new List<(string name, Rect rect)>();
        for (int i = 0; i < screen.ChildCount; i++)
        {
            var c = screen.GetChild(i);
            if (!c.ActiveInHierarchy || Backdrops.Contains(c.Name) || c.GetComponent<LayoutRect>() == null) continue;
            // A slot with nothing in it shown (the praise's, between words) covers nothing.
            if (!c.GetComponentsInChildren<Graphic>().Any(g => g.SceneObject.ActiveInHierarchy)) continue;
            parts.Add((c.Name, ScreenRect(c, w, h)));
        }
        var bounds = new Rect(0, 0, w, h);
        foreach (var (n, r) in parts)
            if (!Inside(r, bounds)) yield return $"{name} at {w}x{h}: {n} {r} leaves the screen";
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                if (Overlap(parts[i].rect, parts[j].rect))
                    yield return $"{name} at {w}x{h}: {parts[i].name} {parts[i].rect} overlaps {parts[j].name} {parts[j].rect}";

        foreach (var text in screen.GetComponentsInChildren<TextGraphic>())
        {
            if (!text.SceneObject.ActiveInHierarchy || text.Text.Length == 0) continue;
            var o = text.SceneObject;
            var box = ScreenRect(o, w, h);
            if (o.Parent is { } parent && parent != screen && !Inside(box, ScreenRect(parent, w, h)))
                yield return $"{name} at {w}x{h}: the box of {o.Name} leaves {parent.Name}";
            var rect = o.GetComponent<LayoutRect>()!.Rect;
            var layout = text.GetLayout(rect);
            float pixels = layout.FontSize * box.Height / rect.Height;
            if (pixels < SmallestTextPixels - 0.01f)
                yield return $"{name} at {w}x{h}: \"{text.Text}\" is {pixels:0.0} px high";
            // A pill-shaped button's caption stays clear of its rounded ends (a quarter of its height at each end).
            if (o.Parent?.GetComponent<Button>() != null && o.Parent.GetComponent<RawImage>() is { } pill
                && pill.CornerRadius >= o.Parent.GetComponent<LayoutRect>()!.Rect.Height * 0.45f)
            {
                var button = ScreenRect(o.Parent, w, h);
                float wide = layout.Width * box.Width / rect.Width;
                if (wide > button.Width - button.Height * 0.5f + 1f)
                    yield return $"{name} at {w}x{h}: \"{text.Text}\" ({wide:0} px) runs into the rounded ends of {o.Parent.Name} ({button.Width:0} x {button.Height:0})";
            }
            if (layout.Width <= 0f) yield return $"{name} at {w}x{h}: \"{text.Text}\" was not measured (no font?)";
            if (layout.Width > rect.Width + 1f || layout.Height > rect.Height + 1f)
                yield return $"{name} at {w}x{h}: \"{text.Text}\" ({layout.Width:0} x {layout.Height:0}) does not fit the box of {o.Name} ({rect.Width:0} x {rect.Height:0})";
        }
    }

    private static void Resize(GameHarness h, int w, int h2)
    {
        h.Scene.Screen.Width = w;
        h.Scene.Screen.Height = h2;
        h.Step(2);
    }

    [Fact]
    public void Play_clear_game_over_and_end_card_screens_fit_every_window_shape_without_overlap()
    {
        using var h = new GameHarness();
        h.Step();
        var faults = new List<string>();

        // Play, with the pointer hint, the combo counter at x8 and the finished wave's banner and tally showing.
        h.MissLimit.allowedMisses = 4;
        h.MissLimit.LevelStarted();
        Assert.True(h.Game.gamePlayUI.Find("MissesLeft")!.ActiveSelf);
        var combo = h.Game.gamePlayUI.GetComponentInChildren<ComboCounter>()!;
        for (int c = 1; c <= 14; c++) combo.Raised(c);
        var banner = h.Game.gamePlayUI.GetComponent<WaveBanner>()!;
        banner.Show();
        var tally = h.Game.gamePlayUI.GetComponentInChildren<WaveTally>()!;
        for (int c = 1; c <= 14; c++) tally.Hit(c);
        tally.WaveDone();
        h.Run(tally.countSeconds + 0.1f);
        foreach (var (w, ht) in Sizes)
        {
            Resize(h, w, ht);
            faults.AddRange(Faults("play", h.Game.gamePlayUI, w, ht));
            // What a player needs at every size, a banner's compact form included: the lives and the combo.
            var lives = h.Game.gamePlayUI.GetComponentInChildren<MissesLeft>()!;
            if (!lives.SceneObject.ActiveInHierarchy || lives.caption is not { Text.Length: > 0 } caption || !caption.SceneObject.ActiveInHierarchy)
                faults.Add($"play at {w}x{ht}: the lives are not shown");
            if (!combo.comboText!.SceneObject.ActiveInHierarchy || combo.comboText.Text.Length == 0)
                faults.Add($"play at {w}x{ht}: the counter's COMBO label is not shown");
            var figures = OrientationLayout.ShapeOf(w, ht) == ScreenShape.Banner ? [tally.compactText] : new[] { tally.hitsText, tally.bestComboText, tally.accuracyText };
            if (figures.Any(t => t == null || !t.SceneObject.ActiveInHierarchy || t.Text.Length == 0))
                faults.Add($"play at {w}x{ht}: the wave's tally shows no figures");
            faults.AddRange(Unbacked("wave tally", banner.banner!, w, ht));
            faults.AddRange(Unbacked("combo counter", combo.SceneObject, w, ht));
        }
        // And during play, with a praise word up (the wave banner comes only once the wave is done).
        banner.Hide();
        combo.Reset();
        for (int c = 1; c <= 14; c++) combo.Raised(c);
        foreach (var (w, ht) in Sizes)
        {
            Resize(h, w, ht);
            faults.AddRange(Faults("praise", h.Game.gamePlayUI, w, ht));
            faults.AddRange(Unbacked("praise", combo.praiseGroup!.SceneObject, w, ht));
        }

        // The clear screen, with both badges in turn (score 0: Rookie; score 1000: master).
        h.Game.OnLevelCompleted();
        h.Step(2);
        foreach (int score in new[] { 0, 1000 })
        {
            h.Levels.score = score;
            h.Game.gameState = GameManager.GameState.Playing;
            h.Game.OnLevelCompleted();
            h.Step(2);
            foreach (var (w, ht) in Sizes)
            {
                Resize(h, w, ht);
                faults.AddRange(Faults("clear", h.Game.gameClearUI, w, ht));
            }
        }

        h.Game.retryButton.Click();
        h.Step();
        h.Game.EndGame(false);
        h.Step();
        foreach (var (w, ht) in Sizes)
        {
            Resize(h, w, ht);
            faults.AddRange(Faults("game over", h.Game.gameOverUI, w, ht));
        }

        EndCardController.Instance!.OpenEndCard();
        h.Run(1f);
        var card = h.Scene.Find("EndCardCanvas")!.Find("EndCard")!.Find("Content")!;
        foreach (var (w, ht) in Sizes)
        {
            Resize(h, w, ht);
            faults.AddRange(Faults("end card", card, w, ht));
        }

        // The store's toast, shown by a press of the call to action: on screen, readable, off the button.
        var cta = EndCardController.Instance._CTAButton!;
        cta.Click();
        h.Step();
        var toast = h.Scene.Find("EndCardCanvas")!.Find("StoreToast")!;
        foreach (var (w, ht) in Sizes)
        {
            Resize(h, w, ht);
            var rect = ScreenRect(toast, w, ht);
            if (!Inside(rect, new Rect(0, 0, w, ht))) faults.Add($"store toast at {w}x{ht}: {rect} leaves the screen");
            if (Overlap(rect, ScreenRect(cta.SceneObject, w, ht))) faults.Add($"store toast at {w}x{ht}: {rect} covers the call to action");
            faults.AddRange(Faults("store toast", toast, w, ht));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_popup_at_full_strength_is_at_least_12_pixels_high_at_every_window_shape()
    {
        using var h = new GameHarness();
        h.Step();
        var camera = h.Scene.Find("Main Camera")!.GetComponent<Camera>()!;
        var faults = new List<string>();
        foreach (var (w, ht) in Sizes)
        {
            Resize(h, w, ht);
            h.Sword.ShowPopupText("Combo 2", Color.White);
            var popup = h.Scene.Roots.Last(r => r.GetComponent<UITextController>() != null);
            var text = popup.GetComponentInChildren<RichText>()!;
            // Its hop is highest (and the popup furthest from where it started) half way: measure at the start.
            var at = text.Transform.Position;
            var em = text.Transform.TransformVector(new Vector3(0f, text.FontSize, 0f));
            float pixels = MathF.Abs(camera.WorldToScreenPoint(at + em, w, ht).Y - camera.WorldToScreenPoint(at, w, ht).Y);
            if (pixels < SmallestTextPixels) faults.Add($"a popup at {w}x{ht} is {pixels:0.0} px high");
            Assert.Equal(1f, popup.GetComponent<UIGroup>()!.Alpha);
            h.Run(0.4f);
            // Still near full strength while it is read.
            Assert.True(popup.GetComponent<UIGroup>()!.Alpha > 0.9f, $"the popup is at {popup.GetComponent<UIGroup>()!.Alpha:0.00} after 0.4 s");
            h.Run(0.7f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The popup's box (its world-space canvas) on the screen, from its four corners.
    private static Rect PopupRect(SceneObject popup, Camera camera, int w, int h)
    {
        var size = popup.GetComponent<LayoutRect>()!.SizeDelta * 0.5f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (x, y) in new[] { (-size.X, -size.Y), (size.X, -size.Y), (-size.X, size.Y), (size.X, size.Y) })
        {
            var p = camera.WorldToScreenPoint(popup.Transform.TransformPoint(new Vector3(x, y, 0f)), w, h);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    [Fact]
    public void Combo_popups_show_one_number_the_counters_and_never_cover_the_counter()
    {
        // A level with no enemies: play goes on through every size, and only these popups show.
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var camera = h.Scene.Find("Main Camera")!.GetComponent<Camera>()!;
        var counter = h.Scene.FindAll<ComboCounter>().Single();
        // The sword held as high as it goes: the popup point at its ceiling.
        h.Scene.FindAll<ClampedFollow>().Single().offset += new Vector3(0f, 10f, 0f);
        var faults = new List<string>();
        foreach (var (w, ht) in Sizes)
        {
            Resize(h, w, ht);
            Assert.True(counter.SceneObject.ActiveInHierarchy, $"the counter is not shown at {w}x{ht}");
            var counterRect = ScreenRect(counter.SceneObject, w, ht);
            // Hits faster than a popup fades, a miss among them, then more hits: every frame shows at
            // most one combo number, the counter's, and no popup in any phase of its hop on the counter.
            foreach (var hit in new[] { true, true, true, false, true, true })
            {
                if (hit) h.Sword.Combo();
                else h.Sword.Miss();
                for (int frame = 0; frame < 18; frame++)
                {
                    h.Step();
                    var popups = h.Scene.FindAll<UITextController>().Select(c => c.SceneObject).ToList();
                    var numbers = popups.Select(p => p.GetComponentInChildren<RichText>()!.Text).Where(t => t.StartsWith("Combo", StringComparison.Ordinal)).ToList();
                    int combo = h.Sword.combo;
                    if (numbers.Count > (combo > 0 ? 1 : 0) || (numbers.Count == 1 && numbers[0] != $"Combo {combo}"))
                        faults.Add($"at {w}x{ht} combo {combo} ({counter.comboText!.Text}) shows {string.Join(", ", numbers)}");
                    foreach (var p in popups)
                        if (Overlap(PopupRect(p, camera, w, ht), counterRect))
                            faults.Add($"at {w}x{ht} a popup at {PopupRect(p, camera, w, ht)} covers the counter at {counterRect}");
                }
            }
            h.Sword.Init();
            h.Run(1.2f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(30)));
    }

    [Fact]
    public void The_praise_word_stays_off_every_popup_the_sword_can_make_at_every_window_shape()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var camera = h.Scene.Find("Main Camera")!.GetComponent<Camera>()!;
        var counter = h.Scene.FindAll<ComboCounter>().Single();
        var player = h.Player.Transform;
        var rest = player.Position;
        var (lo, hi) = (h.Player.ReachMin, h.Player.ReachMax);
        var faults = new List<string>();
        // The banner the round before noticed it at, beside every shape the screens are laid out for.
        foreach (var (w, ht) in Sizes.Append((1280, 320)))
        {
            Resize(h, w, ht);
            // The longest word, at its full size.
            counter.Reset();
            for (int c = 1; c <= 14; c++) counter.Raised(c);
            h.Run(counter.praiseSeconds * 0.5f);
            var text = counter.praiseText!;
            Assert.True(text.SceneObject.ActiveInHierarchy, $"no praise shown at {w}x{ht}");
            var box = ScreenRect(text.SceneObject, w, ht);
            var rect = text.SceneObject.GetComponent<LayoutRect>()!.Rect;
            var layout = text.GetLayout(rect);
            float wide = layout.Width * box.Width / rect.Width, high = layout.Height * box.Height / rect.Height;
            var word = new Rect(box.X + (box.Width - wide) * 0.5f, box.Y + (box.Height - high) * 0.5f, wide, high);
            // The sword anywhere a drag can take it; two popups stacked over it, each over its whole hop.
            for (int i = 0; i <= 6; i++)
                for (int j = 0; j <= 6; j++)
                {
                    player.Position = new Vector3(lo.X + (hi.X - lo.X) * i / 6f, lo.Y + (hi.Y - lo.Y) * j / 6f, rest.Z);
                    h.Step();
                    foreach (var popup in new[] { h.Sword.ShowPopupText("Miss", Color.White), h.Sword.ShowPopupText("Miss", Color.White) })
                    {
                        var at = PopupRect(popup, camera, w, ht);
                        popup.Transform.Position += new Vector3(0f, popup.GetComponent<UITextController>()!.jumpPower, 0f);
                        var top = PopupRect(popup, camera, w, ht);
                        popup.Transform.Position -= new Vector3(0f, popup.GetComponent<UITextController>()!.jumpPower, 0f);
                        var hop = Rect.FromMinMax(Vector2.Min(at.Min, top.Min), Vector2.Max(at.Max, top.Max));
                        if (Overlap(hop, word))
                            faults.Add($"at {w}x{ht} \"{text.Text}\" {word} meets a popup at {hop} (sword at {player.Position.X:0.0}, {player.Position.Y:0.0})");
                    }
                    PopupStack.EndAll(h.Scene);
                }
            player.Position = rest;
        }
        Assert.True(faults.Count == 0, $"{faults.Count} overlaps:\n" + string.Join("\n", faults.Take(40)));
    }
}
