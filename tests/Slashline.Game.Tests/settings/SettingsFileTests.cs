using System.Text.Json.Nodes;
using Slashline.Game.Settings;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.SettingsFile;

public class SettingsFileTests
{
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
            Assert.True(Total(levels[i]) > Total(levels[i - 1]), $"level {i + 1} spawns no more than level {i}");
            Assert.True(levels[i].enemyMoveSpeedMultiplier >= levels[i - 1].enemyMoveSpeedMultiplier);
        }
    }

    [Fact]
    public void Values_of_the_file_reach_the_behaviours_and_templates()
    {
        var json = Shipped();
        json["SwordController"]!["maxForceScale"] = 0.5;
        json["EnemyBomb"]!["score"] = -55;
        json["LevelManager"]!["minEnemySpawnPositionX"] = -0.25;
        using var h = new GameHarness(settingsJson: json.ToJsonString());
        Assert.Equal(0.5f, h.Sword.maxForceScale);
        Assert.Equal(-55, h.Levels.enemyBombPrefab.GetComponent<EnemyController>()!.score);
        Assert.Equal(-0.25f, h.Levels.minEnemySpawnPositionX);
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        { """{"LevelManager": {"levels": []}}""", "LevelManager.levels", "the level table is empty" },
        { """{"LevelManager": {"currentLevelIndex": 1, "levels": [{"levelNumber": 1}]}}""", "LevelManager.currentLevelIndex", "outside the level table" },
        { """{"LevelManager": {"levels": [{"levelNumber": 1}, {"enemyCubeSpawnInterval": -1}]}}""", "LevelManager.levels[1].enemyCubeSpawnInterval", "negative" },
        { """{"PlayerController": {"moveSpeed": 1e39}}""", "PlayerController.moveSpeed", "not a finite number" },
        { """{"PlayerController": {"moveSpeed": 1e400}}""", "PlayerController.moveSpeed", "not a finite number" },
        { """{"PopupText": {"popupTextOffset": [0, 1e39, 0]}}""", "PopupText.popupTextOffset[1]", "not a finite number" },
        { """{"SwordController": {"maxForceScal": 0.2}}""", "SwordController.maxForceScal", "no such field" },
        { """{"PlayerController": {"moveSpeed": "fast"}}""", "PlayerController.moveSpeed", "expected a number" },
        { """{"LevelManager": {"levels": [{"levelNumber": 1.5}]}}""", "LevelManager.levels[0].levelNumber", "expected a whole number" },
        { """{"LevelManager": {"levels": [{"enablePlayerSwordEffect1": 1}]}}""", "LevelManager.levels[0].enablePlayerSwordEffect1", "expected true or false" },
        { """{"LevelManager": {"playerLineTransform": 1}}""", "LevelManager.playerLineTransform", "scene reference" },
        { """{"LevelManager": {"spawnedEnemies": []}}""", "LevelManager.spawnedEnemies", "run-time state" },
        { """{"Sword": {}}""", "Sword", "no such section" },
        { """{"LevelManager": {"levels": [}""", "line 1", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_file_stops_with_one_line_naming_the_file_the_field_and_the_fault(string json, string field, string fault)
    {
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Parse(json, "bad.json"));
        Assert.StartsWith("bad.json: " + field + ":", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_path()
    {
        var path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "settings.json");
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(path));
        Assert.StartsWith(path + ": cannot be read", e.Message);
    }
}
