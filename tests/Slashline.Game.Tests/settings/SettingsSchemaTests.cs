/*
 * Keeps three things in step: the settings declarations in code, the schema shipped beside the
 * settings file, and what the loader accepts. Some tests compare or evaluate the shipped schema
 * file, while others read the text that HostHooks generates from the declarations, so they notice
 * a changed field even before the schema is exported again. The last test skips JSON and walks the
 * records of SettingsSchema directly.
 */
using System.Text.Json.Nodes;
using Json.Schema;
using Slashline.Game.Combat;
using Slashline.Game.Flow;
using Slashline.Game.Host;
using Slashline.Game.Settings;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.SettingsFile;

public class SettingsSchemaTests
{
    /// <summary>
    /// The schema is looked up in the directory of the default settings file, so the two have to
    /// stay side by side.
    /// </summary>
    private static string ShippedSchemaPath => Path.Combine(Path.GetDirectoryName(SettingsLoader.DefaultPath)!, SettingsJsonSchema.FileName);

    private static JsonSchema ShippedSchema() => JsonSchema.FromText(File.ReadAllText(ShippedSchemaPath));

    [Fact]
    public void The_shipped_schema_is_the_one_the_declarations_give_and_the_shipped_file_names_it()
    {
        // After changing a settings field, its limits or its tooltip, write the schema again:
        //   dotnet run --project src/Slashline.Desktop -- --export-settings-schema src/Slashline.Game/content/settings.schema.json
        Assert.True(File.ReadAllText(ShippedSchemaPath) == HostHooks.SettingsSchemaText(),
            "content/settings.schema.json differs from the declarations: write it again with --export-settings-schema");
        // The shipped file must name the schema by its bare file name, which works because both
        // lie in one directory.
        var shipped = JsonNode.Parse(GameHarness.ShippedSettingsText())!;
        Assert.Equal(SettingsJsonSchema.FileName, (string?)shipped[SettingsSchema.SchemaKey]);
    }

    [Fact]
    public void The_shipped_settings_file_validates_against_the_schema()
    {
        // The list format gives the results as one flat sequence, from which the failure message
        // picks the place and text of each error.
        var result = ShippedSchema().Evaluate(JsonNode.Parse(GameHarness.ShippedSettingsText()), new EvaluationOptions { OutputFormat = OutputFormat.List });
        Assert.True(result.IsValid, string.Join("; ", result.Details.Where(d => d.Errors != null).SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}"))));
    }

    // Faults the loader rejects that the schema must reject too, so that an editor flags them.
    [Theory]
    [InlineData("EnemyCube", "moveForwardSpeed", "1000000")]
    [InlineData("PlayerController", "rotationSensitivity", "0")]
    [InlineData("PopupText", "popupTextColor", "[1.5, 0, 0]")]
    [InlineData("PopupText", "popupTextColor", "\"#12345\"")]
    [InlineData("EndCardController", "_buttonAnimationType", "\"0\"")]
    [InlineData("EndCardController", "_CTAFontSize", "10.5")]
    [InlineData("SwordController", "maxForceScal", "0.2")]
    [InlineData("LevelManager", "spawnedEnemies", "[]")]
    [InlineData("LevelManager", "levels", "[]")]
    [InlineData("LevelManager", "levels", "ROWS201")]
    public void A_value_the_loader_refuses_is_refused_by_the_schema(string section, string field, string value)
    {
        var json = JsonNode.Parse(GameHarness.ShippedSettingsText())!.AsObject();
        // ROWS201 isn't JSON but a marker, expanded here to 201 valid rows, one more than the 200
        // a level table may hold. The other values are parsed as they stand.
        json[section]![field] = JsonNode.Parse(value == "ROWS201" ? "[" + string.Join(",", Enumerable.Repeat("""{"enemyCubeSpawnNum": 1}""", 201)) + "]" : value);
        // Loader and schema get the same tree, which is the shipped file with one value changed,
        // so it is this value that both must refuse.
        Assert.Throws<SettingsException>(() => SettingsLoader.Parse(json.ToJsonString(), "bad.json"));
        Assert.False(ShippedSchema().Evaluate(json).IsValid);
    }

    // What the schema says of a field left out (the scene keeps its value) holds for the level table too.
    [Fact]
    public void A_level_manager_section_without_a_level_table_loads_and_validates()
    {
        var json = JsonNode.Parse(GameHarness.ShippedSettingsText())!.AsObject();
        json["LevelManager"]!.AsObject().Remove("levels");
        // The starting index is checked against the level table. Setting it to 0 keeps the result
        // from depending on an index that was meant for the removed rows.
        json["LevelManager"]!["currentLevelIndex"] = 0;

        // There is no assertion because a refusal throws, and that fails the test.
        SettingsLoader.Parse(json.ToJsonString(), "no-table.json");
        Assert.True(ShippedSchema().Evaluate(json).IsValid);
    }

    // A field added to a section or a row without a [Tooltip] (or a panel title) fails here: the
    // schema is where a designer reads what a field does and what it is when left out.
    [Fact]
    public void Every_field_the_file_can_set_has_a_description_and_a_default()
    {
        using var schema = System.Text.Json.JsonDocument.Parse(HostHooks.SettingsSchemaText());
        // All gaps are gathered before the assertion, so one run names every field that still
        // needs work.
        var lacking = new List<string>();
        foreach (var def in schema.RootElement.GetProperty("$defs").EnumerateObject())
            foreach (var field in def.Value.GetProperty("properties").EnumerateObject())
            {
                // A description that is missing, null or empty counts as none. A default only has
                // to be present, whatever its value.
                if (!field.Value.TryGetProperty("description", out var d) || d.GetString() is not { Length: > 0 }) lacking.Add($"{def.Name}.{field.Name}: no description");
                if (!field.Value.TryGetProperty("default", out _)) lacking.Add($"{def.Name}.{field.Name}: no default");
            }
        Assert.True(lacking.Count == 0, string.Join("\n", lacking));
    }

    [Fact]
    public void A_fields_default_is_the_value_the_game_scene_gives_it_without_a_file()
    {
        using var schema = System.Text.Json.JsonDocument.Parse(HostHooks.SettingsSchemaText());
        var defs = schema.RootElement.GetProperty("$defs");
        // Reads the default as a number, so it works for numeric fields only and throws for a name
        // the schema doesn't have.
        double Default(string section, string field) => defs.GetProperty(section).GetProperty("properties").GetProperty(field).GetProperty("default").GetDouble();

        // The templates share a behaviour type but not its values.
        Assert.NotEqual(Default("EnemyCube", "moveForwardSpeed"), Default("EnemyBomb", "moveForwardSpeed"));
        // The settings object is empty, so the captured values are those the scene has without a
        // file.
        var built = BuiltSettings.Capture(new GameSettings());
        // Four decimals are compared because a float rarely equals its decimal text once widened:
        // 0.1 becomes 0.10000000149.
        Assert.Equal(((EnemyController)built["EnemyCube"]).moveForwardSpeed, Default("EnemyCube", "moveForwardSpeed"), 4);
        Assert.Equal(((LevelManager)built["LevelManager"]).levels.Count, defs.GetProperty("LevelManager").GetProperty("properties").GetProperty("levels").GetProperty("default").GetArrayLength());
        // A row field takes the row type's own value.
        Assert.Equal(new LevelData().enemyMoveSpeedMultiplier, Default("LevelData", "enemyMoveSpeedMultiplier"), 4);
    }

    [Fact]
    public void Every_designer_number_has_a_finite_declared_range()
    {
        var unlimited = new List<string>();
        var seen = new HashSet<SettingRecord>();
        void Visit(SettingRecord r, string path)
        {
            // A record reached by several paths is checked once and reported under the first. This
            // also ends the recursion should a record contain itself.
            if (!seen.Add(r)) return;
            foreach (var f in r.Fields)
            {
                // A number passes only with declared limits, both within 100000 of zero, and the
                // lower one strictly below the upper. A NaN limit fails as well, since comparisons
                // with NaN are false.
                if (f.Kind is SettingKind.Whole or SettingKind.Number or SettingKind.Vector or SettingKind.Colour
                    && !(f.HasLimits && Math.Abs(f.Min) <= 1e5 && Math.Abs(f.Max) <= 1e5 && f.Min < f.Max))
                    unlimited.Add($"{path}.{f.Name}");
                // Fields with an element record, such as the level table with its rows, are
                // followed down, so numbers inside rows need limits too.
                if (f.Element != null) Visit(f.Element, $"{path}.{f.Name}");
            }
        }
        foreach (var name in SettingsSchema.Sections)
        {
            SettingsSchema.TryGet(name, out var record, out _);
            Visit(record!, name);
        }
        Assert.Empty(unlimited);
    }
}
