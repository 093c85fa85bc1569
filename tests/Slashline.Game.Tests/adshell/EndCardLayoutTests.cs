/*
 * Pins down how the end card turns its settings into anchors, sizes, texts and colours. Many
 * settings come in pairs, a plain field for portrait and one ending in Landscape; a test fills
 * them through the fixture's configure step, before the card is placed, and reads the card's parts
 * after the first frame. Tests of a turn then change the screen size, step one frame and read
 * again. The last two tests cover a second card and the content's scale before opening.
 */
using System.Numerics;
using Slashline.Game.AdShell;
using Slashline.Game.Content;
using Slashline.Game.Scenes;

namespace Slashline.Game.Tests.AdShell;

public class EndCardLayoutTests
{
    [Theory]
    [InlineData(1080, 1920, ScreenOrientationType.Portrait)]
    [InlineData(1920, 1080, ScreenOrientationType.Landscape)]
    [InlineData(1000, 1000, ScreenOrientationType.Landscape)]
    public void Orientation_follows_the_screens_sides(int w, int h, ScreenOrientationType expected)
    {
        // Equal sides count as landscape: 1000 x 1000 is the boundary, so portrait needs a height
        // above the width.
        using var f = new EndCardFixture(w, h);
        Assert.Equal(expected, f.Card.CurrentScreenType);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Defaults_centre_everything_with_a_250_unit_icon_and_size_10_texts(int w, int h)
    {
        using var f = new EndCardFixture(w, h);
        var c = f.Card;
        var centre = new Vector2(0.5f, 0.5f);
        // Anchors and pivot all at 0.5 put an element's own middle on the middle of its parent,
        // whichever way the screen is turned.
        foreach (var rect in new[] { c._iconRectMask!, c._descriptionRect!, c._buttonRect! })
        {
            Assert.Equal(centre, rect.AnchorMin);
            Assert.Equal(centre, rect.AnchorMax);
            Assert.Equal(centre, rect.Pivot);
        }
        Assert.Equal(new Vector2(250, 250), c._iconRect!.SizeDelta);
        Assert.Equal(new Vector2(250, 250), c._iconRectMask!.SizeDelta);
        Assert.Equal(10, c._CTAButtonTextText!.FontSize);
        Assert.Equal(10, c._EndCardDescriptionTextText!.FontSize);
        Assert.Equal("Download\nNow!", c._CTAButtonTextText.Text);
        Assert.Equal("An awesome description\nof my awesome game!", c._EndCardDescriptionTextText.Text);
        Assert.Equal(new Color(0, 0, 0, 0), c._backgroundImage!.Color);
        Assert.False(c._maskIcon!.Enabled);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.2f, 0.8f)]
    public void Landscape_description_x_is_counted_from_the_right_and_nothing_else_is(float setting, float x)
    {
        using var f = new EndCardFixture(1920, 1080, c =>
        {
            c._descriptionPositionXLandscape = setting;
            c._iconPositionXLandscape = setting;
            c._buttonPositionXLandscape = setting;
            c._descriptionPositionX = 0.3f;
        });
        var card = f.Card;
        // The landscape description takes 1 - setting, so 0.2 becomes 0.8. It is compared to 5
        // decimals because the subtraction can round; the icon and button keep the setting itself
        // and are compared exactly.
        Assert.Equal(x, card._descriptionRect!.AnchorMin.X, 5);
        Assert.Equal(x, card._descriptionRect.Pivot.X, 5);
        Assert.Equal(setting, card._iconRectMask!.AnchorMin.X);
        Assert.Equal(setting, card._buttonRect!.AnchorMax.X);

        f.Turn(1080, 1920);
        f.Frames(1);
        // Portrait takes the setting as it stands: 0.3 stays 0.3 and does not become 0.7.
        Assert.Equal(0.3f, card._descriptionRect.AnchorMin.X);
    }

    [Fact]
    public void A_centring_flag_overrides_its_position_in_its_own_orientation_only()
    {
        using var f = new EndCardFixture(1080, 1920, c =>
        {
            c._centerButtonX = true;
            c._buttonPositionX = 0.1f;
            c._buttonPositionY = 0.2f;
            c._buttonPositionXLandscape = 0.3f;
            c._centerIconYLandscape = true;
            c._iconPositionY = 0.9f;
            c._iconPositionYLandscape = 0.1f;
            c._centerDescriptionXLandscape = true;
            c._descriptionPositionXLandscape = 0f;
        });
        var card = f.Card;
        // The flag replaces the x of 0.1 by 0.5 and leaves y at its 0.2.
        Assert.Equal(new Vector2(0.5f, 0.2f), card._buttonRect!.AnchorMin);
        Assert.Equal(0.9f, card._iconRectMask!.AnchorMin.Y);

        f.Turn(1920, 1080);
        f.Frames(1);
        // The portrait flag has no say here, so x is the landscape 0.3; the landscape y was not
        // set and keeps its default of 0.5.
        Assert.Equal(new Vector2(0.3f, 0.5f), card._buttonRect.AnchorMin);
        Assert.Equal(0.5f, card._iconRectMask.AnchorMin.Y);
        // Without the flag, the setting of 0 would be counted from the right and give 1; centring
        // wins over both.
        Assert.Equal(0.5f, card._descriptionRect!.AnchorMin.X);
    }

    [Fact]
    public void A_turn_re_places_and_re_sizes_texts_within_one_frame_but_keeps_the_icons_size_and_mask()
    {
        using var f = new EndCardFixture(1080, 1920, c =>
        {
            c._iconPositionX = 0.2f;
            c._iconPositionXLandscape = 0.7f;
            c._descriptionPositionY = 0.4f;
            c._descriptionPositionYLandscape = 0.6f;
            c._buttonPositionY = 0.1f;
            c._buttonPositionYLandscape = 0.25f;
            c._CTAFontSize = 40;
            c._CTAFontSizeLandscape = 60;
            c._descriptionFontSize = 30;
            c._descriptionFontSizeLandscape = 50;
            // Size and mask also differ by orientation, so that applying them again on the turn
            // would show: the landscape mask flag is false, yet the mask must stay on.
            c._iconSize = 0.4f;
            c._iconSizeLandscape = 1f;
            c._roundEdgesOnIcon = true;
            c._roundEdgesOnIconLandscape = false;
        });
        var card = f.Card;
        Assert.Equal(ScreenOrientationType.Portrait, card.CurrentScreenType);

        f.Turn(1920, 1080);
        // The card takes up the new screen size while a frame runs, so one frame must pass before
        // the values are read.
        f.Frames(1);

        Assert.Equal(ScreenOrientationType.Landscape, card.CurrentScreenType);
        Assert.Equal(0.7f, card._iconRectMask!.AnchorMin.X);
        Assert.Equal(0.6f, card._descriptionRect!.AnchorMin.Y);
        Assert.Equal(0.25f, card._buttonRect!.Pivot.Y);
        Assert.Equal(60, card._CTAButtonTextText!.FontSize);
        Assert.Equal(50, card._EndCardDescriptionTextText!.FontSize);
        // Applied once before the first frame, in the orientation of that moment.
        Assert.Equal(new Vector2(200, 200), card._iconRect!.SizeDelta);
        Assert.True(card._maskIcon!.Enabled);
    }

    [Fact]
    public void Pictures_colours_fonts_and_best_fit_are_applied_before_the_first_frame()
    {
        var tex = Texture.Solid(Color.Red);
        var font = Font.Default;
        using var f = new EndCardFixture(1080, 1920, c =>
        {
            c._backgroundTexture = tex;
            c._iconTexture = tex;
            c._buttonTexture = tex;
            // Each colour differs, so a setting sent to the wrong element is caught; the pictures
            // share one texture, and Assert.Same shows that this very object was handed on.
            c._iconColor = Color.Green;
            c._buttonColor = Color.Blue;
            c._CTAFontColor = Color.Yellow;
            c._descriptionFontColor = Color.Cyan;
            c._useBestFitOnCTA = true;
            c._CTAFont = font;
        });
        var card = f.Card;
        Assert.Same(tex, card._backgroundImage!.Texture);
        Assert.Same(tex, card._iconImage!.Texture);
        Assert.Same(tex, card._CTAButtonImage!.Texture);
        Assert.Equal(Color.Green, card._iconImage.Color);
        Assert.Equal(Color.Blue, card._CTAButtonImage.Color);
        Assert.Equal(Color.Yellow, card._CTAButtonTextText!.Color);
        Assert.Equal(Color.Cyan, card._EndCardDescriptionTextText!.Color);
        Assert.True(card._CTAButtonTextText.BestFit);
        Assert.Same(font, card._CTAButtonTextText.Font);
    }

    [Fact]
    public void The_screen_wide_button_is_hidden_and_a_second_card_warns_and_leaves_one_registered()
    {
        using var f = new EndCardFixture();
        Assert.False(f.Card._ScreenCTAButton!.SceneObject.ActiveSelf);
        Assert.Same(f.Card, EndCardController.Instance);

        var other = EndCardBuilder.BuildCard(SceneParts.PortraitCanvas("Other", 0));
        // Placing its canvas brings the second card into the scene while the first is registered;
        // the frame that follows lets the surplus card be gone before the checks.
        f.Scene.Place(other.SceneObject.Parent!);
        f.Frames(1);

        Assert.Contains("warning: There are 2 instances of EndCardController on the EndCard object. Destroying...", f.Log.Lines);
        Assert.Same(f.Card, EndCardController.Instance);
        Assert.False(other.Exists);
        Assert.True(f.Card.Exists);
    }

    [Fact]
    public void The_scale_part_starts_at_zero()
    {
        using var f = new EndCardFixture();
        var content = f.Card.SceneObject.Find("Content")!;
        // The fixture has run a frame but nothing has opened the card, so its content is still
        // shrunk to nothing.
        Assert.Equal(Vector3.Zero, content.Transform.LocalScale);
    }
}
