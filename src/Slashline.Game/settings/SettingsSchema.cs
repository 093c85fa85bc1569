using System.Diagnostics.CodeAnalysis;

namespace Slashline.Game.Settings;

/// <summary>
/// Which section of the settings file sets which behaviour's (or template's) designer values, and the
/// checks that a section's values must pass beyond their fields' types and limits. Sections are named
/// after the behaviour or, for spawn templates that share a behaviour type, after the template.
/// </summary>
public static class SettingsSchema
{
    /// <summary>A check of a section's values once applied to a fresh instance: the field and the fault, or null when fine.</summary>
    public delegate (string field, string fault)? Check(object values);

    private static readonly Dictionary<string, (Type type, Check? check)> sections = new(StringComparer.Ordinal);

    // The level table's rows are made and filled by the loader from the list's element type, which
    // the trimmer cannot follow.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields, typeof(LevelData))]
    static SettingsSchema()
    {
        Register("LevelManager", typeof(LevelManager), CheckLevelTable);
        Register("PlayerController", typeof(PlayerController));
        Register("SwordController", typeof(SwordController));
        Register("LightTargetController", typeof(LightTargetController));
        Register("LineLightController", typeof(LineLightController));
        Register("PopupText", typeof(UITextController));
        foreach (var kind in EnemyKinds) Register("Enemy" + kind, typeof(EnemyController));
        Register("EndCardController", typeof(EndCardController));
    }

    /// <summary>The six enemy kinds, as their template sections name them ("EnemyCube"...).</summary>
    public static readonly string[] EnemyKinds = ["Cube", "Sphere", "Dice", "Drone", "Laser", "Bomb"];

    /// <summary>Adds a section; a later registration of the same name replaces the earlier one.</summary>
    /// <summary>What the loader reads and makes of a section's type.</summary>
    internal const DynamicallyAccessedMemberTypes SectionMembers = DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    public static void Register(string section, [DynamicallyAccessedMembers(SectionMembers)] Type type, Check? check = null)
    {
        lock (sections) sections[section] = (type, check);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Every stored type came through Register, whose parameter carries the same annotation.")]
    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = "Every stored type came through Register, whose parameter carries the same annotation.")]
    public static bool TryGet(string section, [DynamicallyAccessedMembers(SectionMembers)] out Type type, out Check? check)
    {
        lock (sections)
        {
            if (sections.TryGetValue(section, out var e)) { type = e.type; check = e.check; return true; }
        }
        type = typeof(object);
        check = null;
        return false;
    }

    public static IReadOnlyList<string> Sections
    {
        get { lock (sections) return sections.Keys.Order(StringComparer.Ordinal).ToList(); }
    }

    private static (string, string)? CheckLevelTable(object values)
    {
        var lm = (LevelManager)values;
        if (lm.levels.Count == 0) return ("levels", "the level table is empty");
        if (lm.currentLevelIndex < 0 || lm.currentLevelIndex >= lm.levels.Count)
            return ("currentLevelIndex", $"{lm.currentLevelIndex} is outside the level table (0 to {lm.levels.Count - 1})");
        return null;
    }
}
