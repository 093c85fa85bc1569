using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Slashline.Game.Settings;

/// <summary>
/// Writes the JSON schema of the settings file from the declarations the loader validates against
/// (<see cref="SettingsSchema"/>): sections, field types, limits, choices and the tooltips as
/// descriptions. Editors use it for completion and checking; the shipped copy beside the settings
/// file must equal what <see cref="Generate"/> writes (a test says so).
/// </summary>
public static class SettingsJsonSchema
{
    /// <summary>The schema's file name, beside the settings file; the shipped file names it in "$schema".</summary>
    public const string FileName = "settings.schema.json";

    private const string HexColour = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$";

    /// <summary>
    /// The schema text. <paramref name="built"/> gives, by section, the behaviour a scene builder made
    /// without a settings file: its values are the fields' defaults (what a field the file leaves out
    /// keeps). A section it lacks takes a fresh instance's values, and a row field its row type's own.
    /// </summary>
    public static string Generate(IReadOnlyDictionary<string, object>? built = null)
    {
        var defs = new JsonObject();
        var sections = new JsonObject
        {
            [SettingsSchema.SchemaKey] = new JsonObject { ["type"] = "string", ["description"] = "The schema of this file." },
        };
        foreach (var name in SettingsSchema.Sections)
        {
            SettingsSchema.TryGet(name, out var record, out _);
            // One definition per section: sections that share a behaviour type (the enemy templates)
            // start from different builder values.
            defs[name] = Definition(record!, built?.GetValueOrDefault(name) ?? record!.Create(), defs);
            sections[name] = new JsonObject { ["$ref"] = "#/$defs/" + name };
        }
        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Slashline settings",
            ["description"] = "The designer values of the game: one object of sections, each setting one behaviour's or template's fields. A section or field left out keeps the scene's value, given here as its default.",
            ["type"] = "object",
            ["properties"] = sections,
            ["additionalProperties"] = false,
            ["$defs"] = defs,
        };
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return root.ToJsonString(options).ReplaceLineEndings("\n") + "\n";
    }

    private static JsonObject Definition(SettingRecord record, object values, JsonObject defs)
    {
        var properties = new JsonObject();
        foreach (var f in record.Fields)
            if (f.IsSettable) properties[f.Name] = Field(f, f.Field.GetValue(values), defs);
        return new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
    }

    // A row or nested record type: one definition, its defaults the type's own.
    private static JsonObject Ref(SettingRecord record, JsonObject defs)
    {
        string name = record.Type.Name;
        if (!defs.ContainsKey(name))
        {
            defs[name] = null;
            defs[name] = Definition(record, record.Create(), defs);
        }
        return new JsonObject { ["$ref"] = "#/$defs/" + name };
    }

    private static JsonObject Field(SettingField f, object? value, JsonObject defs)
    {
        var s = new JsonObject();
        if (f.Description != null) s["description"] = f.Description;
        var type = f.Kind switch
        {
            SettingKind.Whole => Limited(new JsonObject { ["type"] = "integer" }, f),
            SettingKind.Number => Limited(new JsonObject { ["type"] = "number" }, f),
            SettingKind.Flag => new JsonObject { ["type"] = "boolean" },
            SettingKind.Text => new JsonObject { ["type"] = "string" },
            SettingKind.Choice => new JsonObject { ["enum"] = new JsonArray([.. f.Choices.Select(c => (JsonNode)c)]) },
            SettingKind.Vector => Numbers(f, f.Components, f.Components),
            SettingKind.Colour => new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = "string", ["pattern"] = HexColour },
                    Numbers(f, 3, 4)),
            },
            SettingKind.List => Rows(new JsonObject { ["type"] = "array", ["items"] = Ref(f.Element!, defs) }, f),
            SettingKind.Record => Ref(f.Element!, defs),
            _ => throw new InvalidOperationException($"{f.Name} cannot be set from the file"),
        };
        foreach (var (k, v) in type.ToList())
        {
            type.Remove(k);
            s[k] = v;
        }
        if (Value(f, value) is { } d) s["default"] = d;
        return s;
    }

    /// <summary>A field's value as the file would write it; null for an absent text or record.</summary>
    internal static JsonNode? Value(SettingField f, object? v) => v switch
    {
        null => null,
        int i => JsonValue.Create(i),
        float x => JsonValue.Create(x),
        bool b => JsonValue.Create(b),
        string t => JsonValue.Create(t),
        Enum e => JsonValue.Create(e.ToString()),
        Vector2 v2 => new JsonArray(v2.X, v2.Y),
        Vector3 v3 => new JsonArray(v3.X, v3.Y, v3.Z),
        Vector4 v4 => new JsonArray(v4.X, v4.Y, v4.Z, v4.W),
        Color c => new JsonArray(c.R, c.G, c.B, c.A),
        System.Collections.IList list when f.Element != null => new JsonArray([.. list.Cast<object>().Select(row => Row(f.Element, row))]),
        _ when f.Element != null => Row(f.Element, v),
        _ => null,
    };

    private static JsonObject Row(SettingRecord record, object row)
    {
        var o = new JsonObject();
        foreach (var f in record.Fields)
            if (f.IsSettable && Value(f, f.Field.GetValue(row)) is { } v) o[f.Name] = v;
        return o;
    }

    private static JsonObject Numbers(SettingField f, int min, int max) => new()
    {
        ["type"] = "array",
        ["items"] = Limited(new JsonObject { ["type"] = "number" }, f),
        ["minItems"] = min,
        ["maxItems"] = max,
    };

    // A list's limits count its rows.
    private static JsonObject Rows(JsonObject s, SettingField f)
    {
        if (!f.HasLimits) return s;
        s["minItems"] = (int)f.Min;
        s["maxItems"] = (int)f.Max;
        return s;
    }

    private static JsonObject Limited(JsonObject s, SettingField f)
    {
        if (!f.HasLimits) return s;
        s["minimum"] = f.Min;
        s["maximum"] = f.Max;
        return s;
    }
}
