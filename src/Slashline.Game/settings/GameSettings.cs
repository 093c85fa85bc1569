using System.Text.Json.Nodes;

namespace Slashline.Game.Settings;

/// <summary>
/// The designer values of one run, loaded from the settings file (content/settings.json or --settings)
/// and already validated. Scene builders apply a section to the behaviour it describes; a section or
/// field the file leaves out keeps the builder's value.
/// </summary>
public sealed class GameSettings
{
    private readonly Dictionary<string, JsonObject> sections;

    internal GameSettings(string source, Dictionary<string, JsonObject> sections)
    {
        Source = source;
        this.sections = sections;
    }

    /// <summary>No file: every behaviour keeps its builder's values.</summary>
    public GameSettings() : this("(defaults)", new Dictionary<string, JsonObject>()) { }

    /// <summary>The file the values came from, for messages.</summary>
    public string Source { get; }

    /// <summary>The full path of a file these settings name (a picture), relative to the settings file.</summary>
    public string ResolveFile(string name) => SettingsLoader.ResolveFile(name, Source);

    /// <summary>
    /// Told of every <see cref="Apply"/>, after the file's values are set: what a scene builder made of
    /// each section (the schema's defaults, the panel export's values).
    /// </summary>
    internal Action<object, string>? Applied { get; set; }

    /// <summary>Sets the fields that section <paramref name="section"/> names on <paramref name="target"/>.</summary>
    public void Apply(object target, string section)
    {
        ApplyValues(target, section);
        Applied?.Invoke(target, section);
    }

    private void ApplyValues(object target, string section)
    {
        if (!sections.TryGetValue(section, out var values)) return;
        if (!SettingsSchema.TryGet(section, out var record, out _) || !record.Type.IsInstanceOfType(target))
            throw new InvalidOperationException($"section {section} does not set a {target.GetType().Name}");
        SettingsLoader.ApplyObject(target, record, values, section, Source);
    }
}
