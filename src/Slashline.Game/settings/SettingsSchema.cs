using System.Diagnostics.CodeAnalysis;

namespace Slashline.Game.Settings;

/// <summary>
/// Which section of the settings file sets which behaviour's (or template's) designer values, the row
/// types the file can hold, and the checks that a section's values must pass beyond their fields'
/// types and limits. The game's scene builder registers its sections (GameSections); the loader and
/// the JSON schema both read these declarations.
/// </summary>
public static class SettingsSchema
{
    /// <summary>A check of a section's values once applied to a fresh instance: the field and the fault, or null when fine.</summary>
    public delegate (string field, string fault)? Check(object values);

    /// <summary>The key a settings file may use to name its JSON schema.</summary>
    public const string SchemaKey = "$schema";

    private static readonly Dictionary<string, (SettingRecord record, Check? check)> sections = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, SettingRecord> rows = new();
    private static readonly Dictionary<Type, SettingRecord> byType = new();

    /// <summary>Adds a section; a later registration of the same name replaces the earlier one.</summary>
    public static void Register(string section, [DynamicallyAccessedMembers(SettingRecord.Members)] Type type, Check? check = null)
    {
        lock (sections)
        {
            if (!byType.TryGetValue(type, out var record))
            {
                record = SettingRecord.ForSection(type, FindRow);
                byType[type] = record;
            }
            sections[section] = (record, check);
        }
    }

    /// <summary>Declares a plain row type that lists in the file can hold (register before the sections using it).</summary>
    public static void RegisterRow<[DynamicallyAccessedMembers(SettingRecord.Members)] T>() where T : class, new()
    {
        lock (sections) rows[typeof(T)] = SettingRecord.ForRow<T>(FindRow);
    }

    public static bool TryGet(string section, [NotNullWhen(true)] out SettingRecord? record, out Check? check)
    {
        lock (sections)
        {
            if (sections.TryGetValue(section, out var e)) { record = e.record; check = e.check; return true; }
        }
        record = null;
        check = null;
        return false;
    }

    public static IReadOnlyList<string> Sections
    {
        get { lock (sections) return sections.Keys.Order(StringComparer.Ordinal).ToList(); }
    }

    private static SettingRecord? FindRow(Type t) => rows.GetValueOrDefault(t);
}
