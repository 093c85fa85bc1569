using System.Numerics;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Window;
using Slashline.Game.AdShell;
using Slashline.Game.Flow;
using Slashline.TestSupport;

namespace Slashline.Desktop.Tests;

// The host's status band (a settings reload's news) must not cover the game's text at any window shape.
public class HudClearanceTests
{
    // A settings error as a designer gets it (the file named by its name alone), and a short piece of news.
    private const string Error = "settings not reloaded: settings.json: LevelManager.levels[0].enemyCubeSpawnInterval: expected a number, found the text \"abc\"";
    private const string Refused = "settings not reloaded: live reload is off while input is recorded or replayed";

    // The host's face, as the band measures it (raylib spaces glyphs a little wider: a margin on top).
    private static float Measure(string text, float size) => (Engine.UI.Font.Default!.Bold ?? Engine.UI.Font.Default).Measure(text, size) * 1.04f + 1f;

    // The band as the host lays it out and places it.
    private static (StatusLineOverlay.Placement at, List<string> lines) Band(Engine.Core.Scene scene, string line, int w, int h)
    {
        var lines = new List<string>();
        return (StatusLineOverlay.Choose(HudClearance.Boxes(scene, w, h), line, w, h, Measure, lines), lines);
    }

    // Pixels from the top of the screen that a UI text's box takes, worked out here apart from the host's reading.
    private static (float top, float bottom) Rows(UIText text, int w, int h)
    {
        var o = text.SceneObject;
        var canvas = UILayout.CanvasOf(o)!;
        var r = UILayout.LocalRectOf(o, w, h);
        var m = UILayout.ToCanvas(o, w, h);
        float a = Vector2.Transform(r.Min, m).Y * canvas.ScaleFactor(w, h), b = Vector2.Transform(r.Max, m).Y * canvas.ScaleFactor(w, h);
        return (h - MathF.Max(a, b), h - MathF.Min(a, b));
    }

    [Fact]
    public void The_news_band_covers_no_text_of_the_play_or_game_over_screen_at_any_window_shape()
    {
        using var session = GameSession.Create(new RunOptions { Headless = true, Seed = 1, Seconds = 60 }, TextWriter.Null);
        var scene = session.Scene;
        void Check(string screen, bool level)
        {
            foreach (var (w, h) in ScreenSizes.All)
            {
                scene.Screen.Width = w;
                scene.Screen.Height = h;
                session.Step(RunOptions.HeadlessFrameTime);
                session.Step(RunOptions.HeadlessFrameTime);
                foreach (var line in new[] { Error, Refused })
                {
                    var (placed, lines) = Band(scene, line, w, h);
                    float top = placed.Top, band = placed.Height;
                    string at = $"{screen} at {w}x{h} ({string.Join(" / ", lines)})";
                    Assert.InRange(top, 0f, h - band);
                    Assert.True(band <= h / 3f + 0.5f, $"{at}: the band is {band:0} px of {h}");
                    Assert.True(placed.Size >= 12f, $"{at}: the band's text is {placed.Size} px");
                    // Whole (in pages that take turns where there is no room for all), and a field's name broken where it reads.
                    Assert.False(lines.Any(l => l.EndsWith("...", StringComparison.Ordinal)), $"{at}: cut off");
                    Assert.EndsWith(line[(line.LastIndexOf(' ') + 1)..], lines[^1]);
                    Assert.False(lines.Any(l => l.EndsWith("enemyCubeSpawnInterv", StringComparison.Ordinal) || l.EndsWith("Interva", StringComparison.Ordinal)), $"{at}: a name broken inside a word");
                    foreach (var b in HudClearance.Boxes(scene, w, h))
                        Assert.False(b.Top < top + band && b.Bottom > top, $"{at}: the band at {top:0}..{top + band:0} covers the game's {b}");
                }
                var rows = HudClearance.TextRows(scene, w, h);
                Assert.NotEmpty(rows);
                float t1 = HudClearance.BandTop(scene, w, h, 30f);
                // The title, measured apart from the host's reading of the HUD.
                if (level)
                {
                    var (t, b) = Rows(LevelManager.instance!.titleText, w, h);
                    Assert.False(t < t1 + 30f && b > t1, $"{screen} at {w}x{h}: the band covers \"Level 1\"");
                }
            }
        }

        Check("play", level: true);
        // Nobody plays: the level is lost within seconds and the game-over screen shows.
        for (int i = 0; i < 20 * 60 && GameManager.instance!.gameState != GameManager.GameState.GameOver; i++) session.Step(RunOptions.HeadlessFrameTime);
        Assert.Equal(GameManager.GameState.GameOver, GameManager.instance!.gameState);
        Check("game over", level: false);
        // A reload while the end card is open keeps the card: the news lies over it.
        EndCardController.Instance!.OpenEndCard();
        for (int i = 0; i < 120; i++) session.Step(RunOptions.HeadlessFrameTime);
        Check("end card", level: false);
    }

    [Fact]
    public void Under_the_pause_menu_the_error_band_still_covers_no_text_of_the_play_screen_and_the_menu_fits_below()
    {
        using var session = GameSession.Create(new RunOptions { Headless = true, Seed = 1, Seconds = 60 }, TextWriter.Null);
        var scene = session.Scene;
        foreach (var (w, h) in ScreenSizes.All)
        {
            scene.Screen.Width = w;
            scene.Screen.Height = h;
            session.Step(RunOptions.HeadlessFrameTime);
            session.Step(RunOptions.HeadlessFrameTime);
            var lines = new List<string>();
            var placed = StatusLineOverlay.ChooseUnderMenu(HudClearance.Boxes(scene, w, h), Error, w, h, Measure, lines);
            Assert.True(placed is not null, $"{w}x{h}: no place for the band clear of the HUD with the menu below it");
            var p = placed.Value;
            float bottom = p.Top + p.Height;
            Assert.True(p.Size >= 12f, $"{w}x{h}: the band's text is {p.Size} px");
            Assert.True(PauseMenu.Readable(w, h, bottom), $"{w}x{h}: the menu below {bottom:0} is not readable");
            Assert.True(PauseMenu.LayoutFor(w, h, bottom).Panel.Y >= bottom, $"{w}x{h}: the menu's panel runs under the band ending at {bottom:0}");
            foreach (var b in HudClearance.Boxes(scene, w, h))
                Assert.False(b.Top < bottom && b.Bottom > p.Top, $"{w}x{h}: the band at {p.Top:0}..{bottom:0} covers the game's {b}");
        }
    }
}
