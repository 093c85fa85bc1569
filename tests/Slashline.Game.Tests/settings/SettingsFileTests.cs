/*
 * Follows settings from JSON text to the values on behaviours, and checks the messages for input
 * the loader refuses. Tests of good input run the shipped file through GameHarness, or parse a
 * short text and Apply one section to a new object. Tests of bad input expect a SettingsException
 * whose message starts with the name or path of the file, followed by what is wrong. Parse takes
 * text or bytes, while Load and TryLoad take a path.
 */
using System.Text.Json.Nodes;
using Slashline.Game.Combat;
using Slashline.Game.Flow;
using Slashline.Game.Settings;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.SettingsFile;

public class SettingsFileTests
{
    /// <summary>
    /// Parses the text anew on each call, so a test can edit the tree it gets without touching
    /// another test's.
    /// </summary>
    private static JsonObject Shipped() => JsonNode.Parse(GameHarness.ShippedSettingsText())!.AsObject();

    [Fact]
    public void The_shipped_table_has_five_levels_rising_in_difficulty_that_use_all_six_kinds()
    {
        using var h = new GameHarness();
        var levels = h.Levels.levels;
        Assert.True(levels.Count >= 5);
        string[] kinds = ["Cube", "Sphere", "Dice", "Drone", "Laser", "Bomb"];
        foreach (var kind in kinds)
            Assert.Contains(levels, l => (int)typeof(LevelData).GetField($"enemy{kind}SpawnNum")!.GetValue(l)! > 0);
        int Total(LevelData l) => l.enemyCubeSpawnNum + l.enemySphereSpawnNum + l.enemyDiceSpawnNum + l.enemyDroneSpawnNum + l.enemyLaserSpawnNum + l.enemyBombSpawnNum;
        for (int i = 1; i < levels.Count; i++)
        {
            // The number of enemies must grow with each level, while the speed may stay the same
            // from one to the next.
            Assert.True(Total(levels[i]) > Total(levels[i - 1]), $"level {i + 1} spawns no more than level {i}");
            Assert.True(levels[i].enemyMoveSpeedMultiplier >= levels[i - 1].enemyMoveSpeedMultiplier);
        }
    }

    [Fact]
    public void Values_of_the_file_reach_the_behaviours_and_templates()
    {
        var json = Shipped();
        // The three edits reach different targets: a behaviour in the scene, the template that
        // bombs are made from, and the level manager. Editing only the bomb's section shows that a
        // template gets its values under its own section name.
        json["SwordController"]!["maxForceScale"] = 0.5;
        json["EnemyBomb"]!["score"] = -55;
        json["LevelManager"]!["minEnemySpawnPositionX"] = -0.25;
        using var h = new GameHarness(settingsJson: json.ToJsonString());
        Assert.Equal(0.5f, h.Sword.maxForceScale);
        Assert.Equal(-55, h.Levels.enemyBombPrefab.GetComponent<EnemyController>()!.score);
        Assert.Equal(-0.25f, h.Levels.minEnemySpawnPositionX);
    }

    // A long tail after a fault, so that a message quoting the rest of the file would show.
    private static readonly string Tail = string.Concat(Enumerable.Repeat("\n  \"padding\": 0,", 150));

    /// <summary>
    /// A row gives the JSON, the place the message must name right after the file, and a part of
    /// the fault text. The place is section and field, with a zero-based index for list items, or a
    /// line and column counted from one when the JSON itself is broken. In the numeric rows, 3e38
    /// still fits a float and is refused by its range, whereas 1e39 is beyond the largest float,
    /// about 3.4e38, and counts as not finite.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { """{"LevelManager": {"levels": []}}""", "LevelManager.levels", "the list is empty; it holds 1 to 200 rows" },
        { """{"LevelManager": {"currentLevelIndex": 1, "levels": [{"levelNumber": 1}]}}""", "LevelManager.currentLevelIndex", "outside the level table" },
        { """{"LevelManager": {"levels": [{"levelNumber": 1, "enemyCubeSpawnNum": 1}, {"enemyCubeSpawnInterval": -1}]}}""", "LevelManager.levels[1].enemyCubeSpawnInterval", "outside the allowed range 0 to 60" },
        { """{"LevelManager": {"levels": [{"levelNumber": 1}]}}""", "LevelManager.levels[0]", "spawns no enemy" },
        // Values that once passed and then stalled or broke the game.
        { """{"LevelManager": {"minEnemySpawnPositionX": -40}}""", "LevelManager.minEnemySpawnPositionX", "outside the allowed range -5 to 5" },
        { """{"LevelManager": {"minEnemySpawnPositionY": 3, "maxEnemySpawnPositionY": 1, "levels": [{"enemyCubeSpawnNum": 1}]}}""", "LevelManager.minEnemySpawnPositionY", "above maxEnemySpawnPositionY" },
        { """{"EnemyCube": {"moveForwardSpeed": 1e30}}""", "EnemyCube.moveForwardSpeed", "outside the allowed range" },
        { """{"LevelManager": {"levels": [{"enemyCubeSpawnNum": 1, "enemyMoveSpeedMultiplier": 2147483648}]}}""", "LevelManager.levels[0].enemyMoveSpeedMultiplier", "outside the allowed range" },
        { """{"LevelManager": {"levels": [{"enemyCubeSpawnNum": 1, "enemySpawnPointZ": -3e38}]}}""", "LevelManager.levels[0].enemySpawnPointZ", "outside the allowed range 0 to 48" },
        { """{"PlayerController": {"rotationSensitivity": 3e38}}""", "PlayerController.rotationSensitivity", "outside the allowed range" },
        { """{"PlayerController": {"moveSpeed": 1e39}}""", "PlayerController.moveSpeed", "not a finite number" },
        { """{"PlayerController": {"moveSpeed": 1e400}}""", "PlayerController.moveSpeed", "not a finite number" },
        { """{"PopupText": {"popupTextOffset": [0, 1e39, 0]}}""", "PopupText.popupTextOffset[1]", "not a finite number" },
        // Colours within 0 to 1, choices by name only.
        { """{"PopupText": {"popupTextColor": [1.5, 0, 0]}}""", "PopupText.popupTextColor[0]", "outside the allowed range 0 to 1" },
        { """{"PopupText": {"popupTextColor": [0, -0.1, 0, 1]}}""", "PopupText.popupTextColor[1]", "outside the allowed range 0 to 1" },
        { """{"PopupText": {"popupTextColor": "#12345"}}""", "PopupText.popupTextColor", "expected a colour" },
        { """{"PopupText": {"popupTextColor": "#GG0000"}}""", "PopupText.popupTextColor", "expected a colour" },
        { """{"EndCardController": {"_buttonAnimationType": "0"}}""", "EndCardController._buttonAnimationType", "expected one of" },
        { """{"EndCardController": {"_buttonAnimationType": "Wobble,None"}}""", "EndCardController._buttonAnimationType", "expected one of" },
        { """{"EndCardController": {"_buttonAnimationType": "wobble"}}""", "EndCardController._buttonAnimationType", "expected one of" },
        { """{"EndCardController": {"_buttonAnimationType": 1}}""", "EndCardController._buttonAnimationType", "expected one of" },
        // Names, types and the JSON itself.
        { """{"SwordController": {"maxForceScal": 0.2}}""", "SwordController.maxForceScal", "no such field on SwordController (did you mean maxForceScale?)" },
        { """{"PlayerController": {"moveSpeed": "fast"}}""", "PlayerController.moveSpeed", "expected a number" },
        { """{"LevelManager": {"levels": [{"levelNumber": 1.5}]}}""", "LevelManager.levels[0].levelNumber", "expected a whole number" },
        { """{"LevelManager": {"levels": [{"enablePlayerSwordEffect1": 1}]}}""", "LevelManager.levels[0].enablePlayerSwordEffect1", "expected true or false" },
        { """{"LevelManager": {"playerLineTransform": 1}}""", "LevelManager.playerLineTransform", "scene reference" },
        { """{"LevelManager": {"spawnedEnemies": []}}""", "LevelManager.spawnedEnemies", "run-time state" },
        { """{"Sword": {}}""", "Sword", "no such section" },
        { """{"LevelManagr": {}}""", "LevelManagr", "no such section (did you mean LevelManager?)" },
        { """{"$schema": 3}""", "$schema", "expected the schema's file name" },
        { """{"LevelManager": {"levels": [}""", "line 1, column 30", "not valid JSON: expected a value" },
        { "{\n\"SwordController\": {\"minForceScale\": 0.1,\n\"minForceScale\": 0.2}}", "line 3", "the key \"minForceScale\" appears twice in one object" },
        { "{\n\"PlayerController\": {\"moveSpeed\": tru," + Tail + "\n}}", "line 2, column 35", "not valid JSON: 'tru' is not a JSON value (expected 'true')" },
        { "{\"EndCardController\": {\"_CTAButtonText\": " + new string('7', 500) + "}}", "EndCardController._CTAButtonText", "expected a text" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_file_stops_with_one_line_naming_the_file_the_field_and_the_fault(string json, string field, string fault)
    {
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Parse(json, "bad.json"));
        // The colon closes the path, so a message that names only the parent fails:
        // "LevelManager.levels:" doesn't pass for "LevelManager.levels[0]:".
        Assert.StartsWith("bad.json: " + field + ":", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The length includes the file name. The rows with the long tail and with 500 digits would
        // break this limit if the message quoted their input in full.
        Assert.True(e.Message.Length <= 200, $"{e.Message.Length} characters: {e.Message}");
    }

    // A designer's typing slips, each found where it is (line, column) with what belonged there. A
    // missing comma is shown after the value it should follow, not where the next key begins.
    [Theory]
    [InlineData("{\n  \"PlayerController\": {\n    \"moveSpeed\": 2.6 // fast\n    \"rotationSpeed\": 1\n  }\n}",
        "line 3, column 21: not valid JSON: expected ',' after the value (or '}' or ']' to close), found '\"' on line 4")]
    [InlineData("{\"PlayerController\": {\"moveSpeed\" 2}}", "line 1, column 34: not valid JSON: expected ':' after the field name, found '2'")]
    [InlineData("{\"PlayerController\": {moveSpeed: 2}}", "line 1, column 23: not valid JSON: expected a field name in double quotes, found 'm'")]
    [InlineData("{\"LevelManager\": {\"levels\": [{}}}", "line 1, column 32: not valid JSON: expected ']' to close the list opened on line 1, found '}'")]
    [InlineData("{\n\"PlayerController\": {\n\"moveSpeed\": 2\n", "line 3, column 15: not valid JSON: the file ends early: expected '}' to close the object opened on line 2")]
    [InlineData("{\"EndCardController\": {\"_CTAButtonText\": \"PLAY}}", "line 1, column 49: not valid JSON: a text in quotes is not closed: expected '\"'")]
    [InlineData("{\"PlayerController\": {}}}", "line 1, column 25: not valid JSON: expected the end of the file after its object, found '}'")]
    [InlineData("  ", "line 1, column 3: not valid JSON: the file is empty: expected one object of sections")]
    [InlineData("{\"EndCardController\": {\"_CTAButtonText\": \"Ünïcode\" \"_useBestFitOnCTA\": true}}",
        "line 1, column 51: not valid JSON: expected ',' after the value (or '}' or ']' to close), found '\"'")]
    public void A_json_slip_names_its_line_and_column_and_what_was_expected(string json, string expected)
    {
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Parse(json, "bad.json"));
        Assert.Equal("bad.json: " + expected, e.Message);
    }

    [Fact]
    public void A_row_keeps_playable_values_for_what_it_leaves_out_and_a_schema_key_is_accepted()
    {
        // The row sets one field only, so the values checked below are those a row has when the
        // file is silent.
        var s = SettingsLoader.Parse("""{"$schema": "settings.schema.json", "LevelManager": {"levels": [{"enemyCubeSpawnNum": 1}]}}""", "ok.json");
        var lm = new LevelManager();
        // A section can be applied to a plain new object, with no scene around it.
        s.Apply(lm, "LevelManager");
        Assert.Equal(1f, lm.levels[0].enemyMoveSpeedMultiplier);
        // A file may set this field anywhere from 0 to 48. The lower bound of 1 asks more of the
        // default: enemies must not start at zero distance.
        Assert.InRange(lm.levels[0].enemySpawnPointZ, 1f, 48f);
    }

    [Fact]
    public void Text_that_is_not_utf8_is_reported_with_its_line()
    {
        // In UTF-8, 0xC3 opens a two-byte character and 0x28 can't be its second byte. The text
        // before it is 2 bytes on the first line and 46 on the second, which makes 0xC3 byte 49,
        // counted from one.
        byte[] bytes = [.. "{\n\"EndCardController\": {\"_CTAButtonText\": \"PLAY "u8, 0xC3, 0x28, .. "\"}}"u8];
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Parse(bytes, "bad.json"));
        Assert.Equal("bad.json: line 2: not valid UTF-8 (byte 49 of the file)", e.Message);
        // A byte-order mark is fine.
        SettingsLoader.Parse([0xEF, 0xBB, 0xBF, .. "{}"u8], "bom.json");
    }

    [Fact]
    public void A_folder_or_a_missing_file_is_named_as_such()
    {
        // A new directory for each run gives a real folder to load by mistake, and a path inside
        // it that surely has no file yet.
        var dir = Directory.CreateTempSubdirectory("slashline-settings-");
        try
        {
            Assert.Equal($"{dir.FullName}: is a folder, not a settings file", Assert.Throws<SettingsException>(() => SettingsLoader.Load(dir.FullName)).Message);
            var missing = Path.Combine(dir.FullName, "settings.json");
            Assert.Equal($"{missing}: no such file", Assert.Throws<SettingsException>(() => SettingsLoader.Load(missing)).Message);
            // TryLoad reports the same text through its out parameter where Load throws it.
            Assert.False(SettingsLoader.TryLoad(missing, out _, out var error));
            Assert.Equal($"{missing}: no such file", error);
            // The file is now written at the very path that was just refused, so its presence is
            // the only thing that changes the outcome.
            File.WriteAllText(missing, """{"SwordController": {"maxForceScale": 0.3}}""");
            Assert.True(SettingsLoader.TryLoad(missing, out var settings, out _));
            var sword = new SwordController();
            settings.Apply(sword, "SwordController");
            Assert.Equal(0.3f, sword.maxForceScale);
        }
        finally
        {
            // The delete has to be recursive because the directory holds the settings file by now.
            dir.Delete(recursive: true);
        }
    }
}
