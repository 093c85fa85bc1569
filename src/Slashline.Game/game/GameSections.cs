using System.Runtime.CompilerServices;
using Slashline.Game.AdShell;
using Slashline.Game.Combat;
using Slashline.Game.Effects;
using Slashline.Game.Flow;
using Slashline.Game.Settings;

namespace Slashline.Game.Scenes;

/// <summary>
/// The sections of the settings file, each the behaviour the scene builder applies its values to
/// (the enemy templates, which share one behaviour, by template). The builder names them from here;
/// they are registered with the schema when the game's assembly loads, so that every reading of a
/// settings file (the host's, a test's, the Play report's) knows them before the first.
/// </summary>
public static class GameSections
{
    public const string LevelManager = nameof(Flow.LevelManager);
    public const string MissLimit = nameof(Flow.MissLimit);
    public const string PlayerController = nameof(Combat.PlayerController);
    public const string SwordController = nameof(Combat.SwordController);
    public const string LightTargetController = nameof(Combat.LightTargetController);
    public const string LineLightController = nameof(Combat.LineLightController);
    public const string PopupText = "PopupText";
    public const string EndCardController = EndCardBuilder.SettingsSection;
    public const string EndCardAfterLevels = nameof(AdShell.EndCardAfterLevels);
    public const string HitStop = nameof(Effects.HitStop);

    /// <summary>The six enemy kinds, as their template sections name them ("EnemyCube"...).</summary>
    public static readonly string[] EnemyKinds = ["Cube", "Sphere", "Dice", "Drone", "Laser", "Bomb"];

    /// <summary>The section of an enemy template: "Enemy" and its kind.</summary>
    public static string Enemy(string kind) => "Enemy" + kind;

#pragma warning disable CA2255 // Every reader of a settings file, in any host, must see the game's sections first.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        SettingsSchema.RegisterRow<LevelData>();
        SettingsSchema.Register(LevelManager, typeof(Flow.LevelManager), LevelTableCheck.Check);
        SettingsSchema.Register(PlayerController, typeof(Combat.PlayerController));
        SettingsSchema.Register(SwordController, typeof(Combat.SwordController));
        SettingsSchema.Register(LightTargetController, typeof(Combat.LightTargetController));
        SettingsSchema.Register(LineLightController, typeof(Combat.LineLightController));
        SettingsSchema.Register(PopupText, typeof(UITextController));
        foreach (var kind in EnemyKinds) SettingsSchema.Register(Enemy(kind), typeof(EnemyController));
        SettingsSchema.Register(EndCardController, typeof(AdShell.EndCardController));
        SettingsSchema.Register(EndCardAfterLevels, typeof(AdShell.EndCardAfterLevels));
        SettingsSchema.Register(MissLimit, typeof(Flow.MissLimit));
        SettingsSchema.Register(HitStop, typeof(Effects.HitStop));
    }
}
