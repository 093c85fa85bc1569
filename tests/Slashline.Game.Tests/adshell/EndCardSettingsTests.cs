using Slashline.Game.Scenes;
using Slashline.Game.Settings;
using Slashline.Game.AdShell;

namespace Slashline.Game.Tests.AdShell;

public class EndCardSettingsTests
{
    [Fact]
    public void The_shipped_settings_file_sets_the_card()
    {
        var settings = SettingsLoader.LoadDefault();
        using var f = new EndCardFixture(configure: c => settings.Apply(c, EndCardBuilder.SettingsSection));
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
        Assert.Equal(1, layout.LineCount);
        Assert.True(layout.Fits, $"caption {layout.Width} x {layout.Height} overflows its box");
    }

    [Theory]
    [InlineData("""{ "_CTAFontSize": 101 }""", "EndCardController._CTAFontSize")]
    [InlineData("""{ "_iconSizeLandscape": 0.05 }""", "EndCardController._iconSizeLandscape")]
    [InlineData("""{ "_buttonPositionX": 1.2 }""", "EndCardController._buttonPositionX")]
    [InlineData("""{ "_endCardClickableOptions": "Everywhere" }""", "EndCardController._endCardClickableOptions")]
    [InlineData("""{ "_CTAButton": null }""", "EndCardController._CTAButton")]
    [InlineData("""{ "_currentScreenType": "Portrait" }""", "EndCardController._currentScreenType")]
    public void Values_outside_the_cards_limits_or_types_stop_loading_naming_the_field(string section, string field)
    {
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Parse($$"""{ "EndCardController": {{section}} }""", "test.json"));
        Assert.StartsWith("test.json: " + field + ":", e.Message);
    }
}
