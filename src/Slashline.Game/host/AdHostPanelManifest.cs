using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using Slashline.Game.AdShell;

namespace Slashline.Game.Host;

/// <summary>
/// The manifest of the settings a behaviour publishes to the ad host's customisation panel: every
/// field that carries a panel title, with its section, order, type, default (the value the ad ships
/// with: the behaviour as the scene built it with the settings file, or a new behaviour's), limits,
/// step and, for texts, the size of the edit box. The host reads it as JSON.
/// </summary>
public static class AdHostPanelManifest
{
    private const DynamicallyAccessedMemberTypes BehaviourMembers = DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    /// <summary>
    /// The published settings of <paramref name="behaviour"/>'s type, in declaration order, with the
    /// values of <paramref name="values"/> (a new behaviour's when null).
    /// </summary>
    public static List<PanelEntry> Collect([DynamicallyAccessedMembers(BehaviourMembers)] Type behaviour, object? values = null)
    {
        var fresh = values ?? Activator.CreateInstance(behaviour, nonPublic: true)
            ?? throw new ArgumentException($"cannot create {behaviour.Name}");
        // Reflection promises no field order and a native build has no metadata tokens: the
        // attribute's source line keeps the declaration order.
        var published = behaviour.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => (field: f, panel: f.GetCustomAttribute<PanelSettingAttribute>()))
            .Where(p => p.panel != null)
            .OrderBy(p => p.panel!.Line);
        var list = new List<PanelEntry>();
        foreach (var (f, p) in published)
        {
            var panel = p!;
            var limits = f.GetCustomAttribute<LimitsAttribute>();
            var lines = f.GetCustomAttribute<MultiLineAttribute>();
            var value = f.GetValue(fresh);
            var type = Underlying(f.FieldType);
            list.Add(new PanelEntry(
                f.Name, panel.Title, panel.Section, panel.Order,
                TypeName(type),
                type.IsEnum ? value?.ToString() : value,
                limits?.Min, limits?.Max, f.GetCustomAttribute<StepAttribute>()?.Step,
                lines?.MinLines, lines?.MaxLines,
                type.IsEnum ? Enum.GetNames(type) : null));
        }
        return list;
    }

    /// <summary>The end card's manifest as JSON text.</summary>
    public static string ToJson([DynamicallyAccessedMembers(BehaviourMembers)] Type behaviour, object? values = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("component", behaviour.Name);
            w.WriteStartArray("settings");
            foreach (var e in Collect(behaviour, values)) WriteEntry(w, e);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>Writes the end card's manifest to a file, with the values the game scene gives the card with <paramref name="settings"/>.</summary>
    public static void Export(string path, Settings.GameSettings settings) =>
        File.WriteAllText(path, ToJson(typeof(EndCardController), BuiltSettings.Capture(settings).GetValueOrDefault(EndCardBuilder.SettingsSection)));

    private static void WriteEntry(Utf8JsonWriter w, PanelEntry e)
    {
        w.WriteStartObject();
        w.WriteString("field", e.Field);
        w.WriteString("title", e.Title);
        w.WriteString("section", e.Section);
        w.WriteNumber("order", e.Order);
        w.WriteString("type", e.Type);
        w.WritePropertyName("default");
        WriteValue(w, e.Default);
        if (e.Min is { } min) w.WriteNumber("min", min);
        if (e.Max is { } max) w.WriteNumber("max", max);
        if (e.Step is { } step) w.WriteNumber("step", step);
        if (e.MinLines is { } minLines) w.WriteNumber("minLines", minLines);
        if (e.MaxLines is { } maxLines) w.WriteNumber("maxLines", maxLines);
        if (e.Options != null)
        {
            w.WriteStartArray("options");
            foreach (var o in e.Options) w.WriteStringValue(o);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case float f: w.WriteNumberValue(f); break;
            case string s: w.WriteStringValue(s); break;
            case Color c:
                w.WriteStartArray();
                w.WriteNumberValue(c.R); w.WriteNumberValue(c.G); w.WriteNumberValue(c.B); w.WriteNumberValue(c.A);
                w.WriteEndArray();
                break;
            // A picture is named, not inlined: the scene's own are painted in code.
            case Texture t: w.WriteStringValue(t.Name); break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }

    private static Type Underlying(Type t) => Nullable.GetUnderlyingType(t) ?? t;

    private static string TypeName(Type t) =>
        t == typeof(bool) ? "bool"
        : t == typeof(int) ? "int"
        : t == typeof(float) ? "float"
        : t == typeof(string) ? "text"
        : t == typeof(Color) ? "color"
        : t.IsEnum ? "enum"
        : t.Name.ToLowerInvariant();
}
