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

    public static string Generate()
    {
        var defs = new JsonObject();
        var sections = new JsonObject
        {
            [SettingsSchema.SchemaKey] = new JsonObject { ["type"] = "string", ["description"] = "The schema of this file." },
        };
        foreach (var name in SettingsSchema.Sections)
        {
            SettingsSchema.TryGet(name, out var record, out _);
            sections[name] = Ref(record!, defs);
        }
        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Slashline settings",
            ["description"] = "The designer values of the game: one object of sections, each setting one behaviour's or template's fields. A section or field left out keeps the scene's value.",
            ["type"] = "object",
            ["properties"] = sections,
            ["additionalProperties"] = false,
            ["$defs"] = defs,
        };
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return root.ToJsonString(options).ReplaceLineEndings("\n") + "\n";
    }

    private static JsonObject Ref(SettingRecord record, JsonObject defs)
    {
        string name = record.Type.Name;
        if (!defs.ContainsKey(name))
        {
            var properties = new JsonObject();
            var def = new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
            defs[name] = def;
            foreach (var f in record.Fields)
                if (f.IsSettable) properties[f.Name] = Field(f, defs);
        }
        return new JsonObject { ["$ref"] = "#/$defs/" + name };
    }

    private static JsonObject Field(SettingField f, JsonObject defs)
    {
        var s = f.Kind switch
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
            SettingKind.List => new JsonObject { ["type"] = "array", ["items"] = Ref(f.Element!, defs) },
            SettingKind.Record => Ref(f.Element!, defs),
            _ => throw new InvalidOperationException($"{f.Name} cannot be set from the file"),
        };
        if (f.Description != null)
        {
            // "$ref" with siblings is fine in this draft; the description goes first for readers.
            var described = new JsonObject { ["description"] = f.Description };
            foreach (var (k, v) in s.ToList())
            {
                s.Remove(k);
                described[k] = v;
            }
            return described;
        }
        return s;
    }

    private static JsonObject Numbers(SettingField f, int min, int max) => new()
    {
        ["type"] = "array",
        ["items"] = Limited(new JsonObject { ["type"] = "number" }, f),
        ["minItems"] = min,
        ["maxItems"] = max,
    };

    private static JsonObject Limited(JsonObject s, SettingField f)
    {
        if (!f.HasLimits) return s;
        s["minimum"] = f.Min;
        s["maximum"] = f.Max;
        return s;
    }
}
