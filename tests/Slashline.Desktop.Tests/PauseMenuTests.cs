/*
 * Drives the pause menu and the status line's text helpers by direct calls, without starting the
 * program. Keys and pointer positions go into a PauseMenu, and the tests read back its Open state
 * and the Action each call returns. Button positions come from PauseMenu.LayoutFor, which must get
 * the same window size and top band as the menu, or the clicks land elsewhere. The remaining tests
 * check text sizes, line wrapping and the shortening of a file path.
 */
using System.Numerics;
using Raylib_cs;
using Slashline.Desktop.Window;

namespace Slashline.Desktop.Tests;

public class PauseMenuTests
{
    /// <summary>
    /// Each case gives the inputs in order, whether the menu is open at the end, and the actions
    /// returned on the way. In "Escape Escape" the first opens the menu and returns None, the
    /// second returns Quit and leaves it open. After "focus-lost" one more Escape is needed before
    /// Quit, but "Escape focus-lost Escape" quits, as the player had already paused.
    /// </summary>
    [Theory]
    [InlineData("Escape", true, "")]
    [InlineData("Escape Escape", true, "Quit")]
    [InlineData("P", true, "")]
    [InlineData("P P", false, "")]
    [InlineData("P Escape", true, "Quit")]
    [InlineData("Escape P", false, "")]
    [InlineData("F11", false, "ToggleFullscreen")]
    [InlineData("Enter", false, "")]
    [InlineData("Alt+Enter", false, "ToggleFullscreen")]
    [InlineData("M F3 F5", false, "")]
    // A lost focus opens the menu; the player resumes as from any pause, and the first Escape there is
    // the pausing one, not a quit.
    [InlineData("focus-lost", true, "")]
    [InlineData("focus-lost P", false, "")]
    [InlineData("focus-lost Escape", true, "")]
    [InlineData("focus-lost Escape Escape", true, "Quit")]
    [InlineData("Escape focus-lost Escape", true, "Quit")]
    [InlineData("focus-lost P focus-lost", true, "")]
    public void Window_keys_pause_resume_quit_and_switch_full_screen(string keys, bool open, string actions)
    {
        var menu = new PauseMenu();
        var done = new List<string>();
        foreach (var k in keys.Split(' '))
        {
            // Not a key name, so it has to be taken out before Enum.Parse, which throws on a name
            // it does not know.
            if (k == "focus-lost")
            {
                menu.FocusLost();
                continue;
            }
            bool alt = k.StartsWith("Alt+");
            // "Alt+" is four characters, so k[4..] leaves the key itself: "Alt+Enter" becomes
            // Enter with alt true.
            var key = Enum.Parse<KeyboardKey>(alt ? k[4..] : k);
            var a = menu.Key(key, alt);
            // None is left out, so an empty expected string means that no key asked the window for
            // anything.
            if (a != PauseMenu.Action.None) done.Add(a.ToString());
        }
        Assert.Equal(open, menu.Open);
        Assert.Equal(actions, string.Join(' ', done));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(300, 250)]
    [InlineData(1200, 400)]
    [InlineData(400, 1200)]
    public void The_menu_fits_the_window_and_its_buttons_resume_and_quit(int w, int h)
    {
        var l = PauseMenu.LayoutFor(w, h);
        var parts = new[] { l.Title, l.Resume, l.Quit };
        foreach (var r in parts.Append(l.Panel))
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h, $"{r} leaves {w}x{h}");
        // Only heights are compared, so the parts must be stacked and not merely side by side. The
        // comparison is strict: a part ending at 100 and one starting at 100 do not overlap.
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(parts[i].Y < parts[j].Y + parts[j].Height && parts[j].Y < parts[i].Y + parts[i].Height, $"parts {i} and {j} overlap");

        var menu = new PauseMenu();
        Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Closed, a click does nothing; a press off the button and release on it is no click.
        Assert.Equal(PauseMenu.Action.None, menu.Pointer(Centre(l.Quit), false, w, h));
        menu.Key(KeyboardKey.Escape, false);
        // The press lands in the window's corner, away from the buttons, so the release over Quit
        // that follows must return None.
        menu.Pointer(Vector2.Zero, true, w, h);
        Assert.Equal(PauseMenu.Action.None, menu.Pointer(Centre(l.Quit), false, w, h));
        menu.Pointer(Centre(l.Resume), true, w, h);
        menu.Pointer(Centre(l.Resume), false, w, h);
        Assert.False(menu.Open);
        // Resume has closed the menu, so it is opened again before Quit can be clicked.
        menu.Key(KeyboardKey.P, false);
        menu.Pointer(Centre(l.Quit), true, w, h);
        Assert.Equal(PauseMenu.Action.Quit, menu.Pointer(Centre(l.Quit), false, w, h));
    }

    [Theory]
    [InlineData(540, 960, 170f)]
    [InlineData(300, 250, 83f)]
    [InlineData(844, 390, 60f)]
    public void With_a_status_band_the_menu_keeps_below_it_and_its_buttons_still_work(int w, int h, float band)
    {
        var l = PauseMenu.LayoutFor(w, h, band);
        foreach (var r in new[] { l.Panel, l.Title, l.Resume, l.Quit })
            Assert.True(r.Y >= band && r.Y + r.Height <= h, $"{r} is not between the band ({band}) and the bottom of {w}x{h}");
        // Pointer takes only the window size, so the menu learns of the band through ReservedTop.
        // It must equal the band given to LayoutFor above.
        var menu = new PauseMenu { ReservedTop = band };
        menu.Key(KeyboardKey.Escape, false);
        var quit = new Vector2(l.Quit.X + l.Quit.Width / 2, l.Quit.Y + l.Quit.Height / 2);
        menu.Pointer(quit, true, w, h);
        Assert.Equal(PauseMenu.Action.Quit, menu.Pointer(quit, false, w, h));
    }

    [Theory]
    [InlineData(1280, 320)]
    [InlineData(1600, 500)]
    [InlineData(2400, 320)]
    [InlineData(250, 250)]
    [InlineData(300, 250)]
    [InlineData(540, 960)]
    public void Captions_stay_readable_on_banners_even_under_the_tallest_status_band(int w, int h)
    {
        // No band, one line of news, and an error band of a third of the screen (the most it takes).
        foreach (float band in new[] { 0f, Math.Max(12, h / 48) * 2.25f, h / 3f })
        {
            // For a height of 320 the bands are 0, 27 and about 107 px: h / 48 is a whole-number
            // division giving 6, which Math.Max raises to 12, and 12 * 2.25 is 27.
            var l = PauseMenu.LayoutFor(w, h, band);
            Assert.True(l.TitleSize >= 12 && l.ButtonTextSize >= 12, $"{w}x{h}, band {band:0}: title {l.TitleSize} px, buttons {l.ButtonTextSize} px");
            // Room for the longest caption at its size inside the pill's margins, so it never has to
            // shrink under that size to fit: "RESUME" in the bold face is 4.5 em wide (a little more
            // with raylib's spacing).
            Assert.True(l.Resume.Width * 0.85f >= 4.7f * l.ButtonTextSize, $"{w}x{h}, band {band:0}: RESUME at {l.ButtonTextSize} px in {l.Resume.Width:0} px");
            // With 12 px text, the smallest allowed, the pill must be at least 19.2 px high and,
            // by the check before, about 66.4 px wide.
            Assert.True(l.Resume.Height >= l.ButtonTextSize * 1.6f, $"{w}x{h}, band {band:0}: a {l.Resume.Height:0} px pill for {l.ButtonTextSize} px text");
        }
    }

    /// <summary>
    /// At 7.5 px a character, 100 px holds 13, just enough for "reloaded: bad". The other cases
    /// count 1 px a character. A long word breaks after a slash or dot before it breaks at a
    /// capital: "levels[0].enemyCube" would fit in 20, but the line ends at the dot. With none of
    /// these, as in the alphabet, it is cut at the full width.
    /// </summary>
    [Theory]
    [InlineData("settings not reloaded: bad value", 100, new[] { "settings not", "reloaded: bad", "value" })]
    [InlineData("in /a/very/long/path/settings.json: bad", 10, new[] { "in /a/", "very/long/", "path/", "settings.", "json: bad" })]
    [InlineData("x: LevelManager.levels[0].enemyCubeSpawnInterval: bad", 20, new[] { "x: LevelManager.", "levels[0].", "enemyCubeSpawn", "Interval: bad" })]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 10, new[] { "abcdefghij", "klmnopqrst", "uvwxyz" })]
    public void The_status_line_wraps_at_spaces_and_breaks_a_long_word_where_it_reads(string text, float width, string[] expected)
    {
        // Ten pixels a character for the first case, one for the second: widths in characters.
        float perChar = width >= 100 ? 7.5f : 1f;
        var lines = new List<string>();
        StatusLineOverlay.Wrap(text, width, s => s.Length * perChar, lines);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(l.Length * perChar <= width, $"\"{l}\" is wider than the line"));
    }

    [Theory]
    [InlineData("settings not reloaded: {full}: line 3: expected a number", "settings not reloaded: tuned.json: line 3: expected a number")]
    [InlineData("settings not reloaded: no such file '{given}'", "settings not reloaded: no such file 'tuned.json'")]
    [InlineData("settings reloaded", "settings reloaded")]
    public void The_status_line_names_the_settings_file_without_its_folders(string line, string expected)
    {
        string given = Path.Combine("some", "folder", "tuned.json");
        // The paths depend on the working folder and the platform's separator, so the cases hold
        // placeholders. The full path ends in the given one: shortening only that part would leave
        // the working folder in front of "tuned.json".
        string shown = StatusLineOverlay.WithFileName(line.Replace("{full}", Path.GetFullPath(given)).Replace("{given}", given), given);
        Assert.Equal(expected, shown);
    }
}
