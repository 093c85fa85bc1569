/*
 * Checks the list of end card settings that is published for the ad host's panel. Collect reads
 * the entries from the controller type, and Export writes them with their defaults to a JSON file,
 * which the second test parses back and samples field by field. The expected values repeat what
 * EndCardController declares, so a change to a title, limit or default there has to be made here
 * as well.
 */
using System.Text.Json;
using Slashline.Game.AdShell;
using Slashline.Game.Host;
using Slashline.Game.Services;

namespace Slashline.Game.Tests.Services;

public class PanelManifestTests
{
    [Fact]
    public void Every_published_setting_is_listed_in_declaration_order_and_the_parts_are_not()
    {
        var entries = AdHostPanelManifest.Collect(typeof(EndCardController));
        // The exact count makes an added or removed setting fail here. Checking the first and last
        // names then pins both ends of the order.
        Assert.Equal(54, entries.Count);
        Assert.Equal("alwaysShowEndcardTESTING", entries[0].Field);
        Assert.Equal("_endCardLandscapeAnimationType", entries[^1].Field);
        Assert.DoesNotContain(entries, e => e.Field is "_CTAButton" or "_iconRect" or "_iconSizeScaler" or "EndCardOpenedEvent");
    }

    [Fact]
    public void The_json_carries_title_section_order_type_default_limits_step_and_box_size()
    {
        // The random part of the name keeps test runs at the same time from sharing a file. The
        // finally block deletes it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"panel-{Guid.NewGuid():N}.json");
        try
        {
            AdHostPanelManifest.Export(path, new Settings.GameSettings());
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal("EndCardController", doc.RootElement.GetProperty("component").GetString());
            // ToDictionary throws on a repeated key, so this step also proves that no field is
            // listed twice.
            var byField = doc.RootElement.GetProperty("settings").EnumerateArray()
                .ToDictionary(e => e.GetProperty("field").GetString()!);

            var size = byField["_CTAFontSize"];
            Assert.Equal("CTA Text Size", size.GetProperty("title").GetString());
            Assert.Equal("End Card Settings Portrait", size.GetProperty("section").GetString());
            Assert.Equal(1, size.GetProperty("order").GetInt32());
            Assert.Equal("int", size.GetProperty("type").GetString());
            // No settings file: the card as the game scene builds it, which keeps the class's values.
            Assert.Equal(10, size.GetProperty("default").GetInt32());
            Assert.Equal(10, size.GetProperty("min").GetDouble());
            Assert.Equal(100, size.GetProperty("max").GetDouble());
            Assert.Equal(1, size.GetProperty("step").GetDouble());

            var icon = byField["_iconSizeLandscape"];
            Assert.Equal(("Icon Size", "Landscape Icon Settings", 3), (icon.GetProperty("title").GetString(), icon.GetProperty("section").GetString(), icon.GetProperty("order").GetInt32()));
            // The raw text is compared because the digits matter, not just the value. A float 0.05
            // widened to double would be written as 0.05000000074505806 and fail here.
            Assert.Equal("0.05", icon.GetProperty("step").GetRawText());
            Assert.Equal("0.1", icon.GetProperty("min").GetRawText());
            // One half is exact in binary, so comparing the number is enough.
            Assert.Equal(0.5, icon.GetProperty("default").GetDouble());

            var text = byField["_endCardDescriptionText"];
            Assert.Equal("text", text.GetProperty("type").GetString());
            Assert.Equal("An awesome description\nof my awesome game!", text.GetProperty("default").GetString());
            Assert.Equal((3, 5), (text.GetProperty("minLines").GetInt32(), text.GetProperty("maxLines").GetInt32()));
            // A second text field with other line counts shows that the box size is taken from the
            // field and isn't one fixed pair.
            Assert.Equal((1, 2), (byField["_CTAButtonText"].GetProperty("minLines").GetInt32(), byField["_CTAButtonText"].GetProperty("maxLines").GetInt32()));

            // A colour is written as an array of four numbers, and a texture as its name.
            Assert.Equal([0.0, 0, 0, 0], byField["_backgroundColor"].GetProperty("default").EnumerateArray().Select(v => v.GetDouble()));
            Assert.Equal("EndCardIcon", byField["_iconTexture"].GetProperty("default").GetString());
            Assert.Equal("texture", byField["_iconTexture"].GetProperty("type").GetString());

            var option = byField["_endCardClickableOptions"];
            Assert.Equal("enum", option.GetProperty("type").GetString());
            Assert.Equal("CTAButtonOnly", option.GetProperty("default").GetString());
            // The options must come in this order, and an extra one fails the test too.
            Assert.Equal(["CTAButtonOnly", "Fullscreen", "FireAppStoreClickOnShow"], option.GetProperty("options").EnumerateArray().Select(v => v.GetString()));
            // A setting without a step has no such property at all, which differs from a property
            // holding null.
            Assert.False(byField["alwaysShowEndcardTESTING"].TryGetProperty("step", out _));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
