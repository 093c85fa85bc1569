using System.Numerics;
using Slashline.Desktop.Hosting;
using Slashline.Game.AdShell;
using Slashline.Game.Flow;
using Slashline.TestSupport;

namespace Slashline.Desktop.Tests;

// The host's status band (a settings reload's news) must not cover the game's text at any window shape.
public class HudClearanceTests
{
    // One line of news, as the status band lays it out on a screen this high.
    private static float OneLineBand(int height)
    {
        float size = Math.Max(12, height / 48);
        return size * 1.25f + size;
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
                float band = OneLineBand(h);
                float top = HudClearance.BandTop(scene, w, h, band);
                Assert.InRange(top, 0f, h - band);
                var rows = HudClearance.TextRows(scene, w, h);
                Assert.NotEmpty(rows);
                foreach (var (t, b) in rows)
                    Assert.False(t < top + band && b > top, $"{screen} at {w}x{h}: the band at {top:0}..{top + band:0} covers text at {t:0}..{b:0}");
                // The title, measured apart from the host's reading of the HUD.
                if (level)
                {
                    var (t, b) = Rows(LevelManager.instance!.titleText, w, h);
                    Assert.False(t < top + band && b > top, $"{screen} at {w}x{h}: the band covers \"Level 1\"");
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
}
