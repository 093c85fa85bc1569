/*
 * Checks how settings text becomes values on the end card's controller. The first two tests apply
 * the shipped settings through the fixture's configure callback and read the result from the card.
 * The other two need no fixture: one parses bad sections and expects an exception that names the
 * field, the other loads a file from a temporary folder and inspects the textures of the captured
 * controller.
 */
using Slashline.Game.AdShell;
using Slashline.Game.Scenes;
using Slashline.Game.Settings;

namespace Slashline.Game.Tests.AdShell;

public class EndCardSettingsTests
{
    [Fact]
    public void The_shipped_settings_file_sets_the_card()
    {
        var settings = SettingsLoader.LoadDefault();
        using var f = new EndCardFixture(configure: c => settings.Apply(c, EndCardBuilder.SettingsSection));
        // These values mirror the shipped file, so a change to its animation, caption or
        // background opacity has to be made here too.
        Assert.Equal(ButtonAnimationType.Wobble, f.Card._buttonAnimationType);
        Assert.Equal(EndCardPortraitAnimationType.SlideBottomToTop, f.Card._endCardPortraitAnimationType);
        Assert.Equal("PLAY NOW!", f.Card._CTAButtonTextText!.Text);
        Assert.Equal(1f, f.Card._backgroundImage!.Color.A);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_shipped_call_to_action_fits_its_button_on_one_line(int width, int height)
    {
        var settings = SettingsLoader.LoadDefault();
        using var f = new EndCardFixture(width, height, c => settings.Apply(c, EndCardBuilder.SettingsSection));
        f.Frames(1);
        var layout = f.Card._CTAButtonTextText!.GetLayout();
        // Both checks are needed: a caption can fit its box by wrapping onto a second line, or
        // stay on one line and run over the edge.
        Assert.Equal(1, layout.LineCount);
        Assert.True(layout.Fits, $"caption {layout.Width} x {layout.Height} overflows its box");
    }

    /// <summary>
    /// The rows cover numbers out of range, an unknown enum name, a button reference, the current
    /// screen type, links with a refused scheme or a space, and a picture that doesn't exist.
    /// </summary>
    [Theory]
    [InlineData("""{ "_CTAFontSize": 101 }""", "EndCardController._CTAFontSize")]
    [InlineData("""{ "_iconSizeLandscape": 0.05 }""", "EndCardController._iconSizeLandscape")]
    [InlineData("""{ "_buttonPositionX": 1.2 }""", "EndCardController._buttonPositionX")]
    [InlineData("""{ "_endCardClickableOptions": "Everywhere" }""", "EndCardController._endCardClickableOptions")]
    [InlineData("""{ "_CTAButton": null }""", "EndCardController._CTAButton")]
    [InlineData("""{ "_currentScreenType": "Portrait" }""", "EndCardController._currentScreenType")]
    [InlineData("""{ "_iosStoreLink": "javascript:alert(1)" }""", "EndCardController._iosStoreLink")]
    [InlineData("""{ "_androidStoreLink": "https://example.com/a b" }""", "EndCardController._androidStoreLink")]
    [InlineData("""{ "_iosStoreLink": "file:///etc/passwd" }""", "EndCardController._iosStoreLink")]
    [InlineData("""{ "_iconImageFile": "no-such-picture.png" }""", "EndCardController._iconImageFile")]
    public void Values_outside_the_cards_limits_or_types_stop_loading_naming_the_field(string section, string field)
    {
        // With two dollar signs a single brace is plain text and the doubled ones mark the hole,
        // so the first row parses as { "EndCardController": { "_CTAFontSize": 101 } }.
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Parse($$"""{ "EndCardController": {{section}} }""", "test.json"));
        // The message starts with the source name given to Parse. The closing colon keeps a longer
        // field name with the same beginning from matching.
        Assert.StartsWith("test.json: " + field + ":", e.Message);
    }

    // A 2x2 RGBA picture: red and green on top, blue and half-clear white below.
    private static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==");

    [Fact]
    public void Pictures_named_in_the_settings_file_replace_the_painted_ones_relative_to_that_file()
    {
        var dir = Directory.CreateTempSubdirectory("slashline-art-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "art"));
            File.WriteAllBytes(Path.Combine(dir, "art", "icon.png"), TinyPng);
            var path = Path.Combine(dir, "settings.json");
            // The picture's path is written relative to settings.json, and the test never changes
            // the working directory, so loading works only if the path is resolved from the file's
            // own folder.
            File.WriteAllText(path, """{ "EndCardController": { "_iconImageFile": "art/icon.png" } }""");

            var card = (EndCardController)Host.BuiltSettings.Capture(SettingsLoader.Load(path), "end-card")[EndCardBuilder.SettingsSection];

            Assert.Equal((2, 2), (card._iconTexture!.Width, card._iconTexture.Height));
            // Rows count from the bottom: red, at the top left of the picture, is read at (0, 1),
            // and the half-clear white at the bottom right is read at (1, 0). A flipped decode
            // would fail here.
            Assert.Equal(new Color(1, 0, 0, 1), card._iconTexture.GetPixel(0, 1));
            Assert.Equal(new Color(1, 1, 1, 128 / 255f), card._iconTexture.GetPixel(1, 0));
            // The background named nothing: it stays the painted one.
            Assert.Equal("EndCardBackground", card._backgroundTexture!.Name);
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
