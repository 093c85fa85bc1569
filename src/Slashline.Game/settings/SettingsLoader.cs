using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Slashline.Game.Settings;

/// <summary>
/// Loads and validates the settings file. Each top-level key is a section (<see cref="SettingsSchema"/>);
/// each key inside it is a designer field of the section's type: a public field, or a private one marked
/// <see cref="DesignerFieldAttribute"/>, never one marked <see cref="RuntimeStateAttribute"/> and never a
/// scene reference. Values must have the field's type, be finite and lie inside the field's
/// <see cref="LimitsAttribute"/>. The first fault stops loading with a <see cref="SettingsException"/>
/// whose one-line message names the file, the field and the fault.
/// </summary>
public static class SettingsLoader
{
    /// <summary>The shipped settings, copied next to the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "settings.json");

    public static GameSettings LoadDefault() => Load(DefaultPath);

    public static GameSettings Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, name.Length > 0 ? path : "settings");
    }

    /// <summary>Validates settings given as JSON text; <paramref name="source"/> names them in messages.</summary>
    public static GameSettings Parse(string json, string source)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            throw new SettingsException($"{source}: line {line}: not valid JSON: {FirstSentence(e.Message)}");
        }
        if (root is not JsonObject top) throw new SettingsException($"{source}: the file must hold one object of sections");

        var sections = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var (name, node) in top)
        {
            if (!SettingsSchema.TryGet(name, out var type, out var check))
                throw new SettingsException($"{source}: {name}: no such section (known: {string.Join(", ", SettingsSchema.Sections)})");
            if (node is not JsonObject values) throw new SettingsException($"{source}: {name}: expected an object of fields, found {Describe(node)}");
            // Apply to a fresh instance: that checks every field, and lets the section's own check see the result.
            var probe = Activator.CreateInstance(type, nonPublic: true)!;
            ApplyObject(probe, values, name, source);
            if (check?.Invoke(probe) is { } fault) throw new SettingsException($"{source}: {name}.{fault.field}: {fault.fault}");
            sections[name] = values;
        }
        return new GameSettings(source, sections);
    }

    internal static void ApplyObject(object target, JsonObject values, string path, string source)
    {
        var type = target.GetType();
        foreach (var (key, node) in values)
        {
            string fieldPath = path + "." + key;
            var field = FindField(type, key) ?? throw new SettingsException($"{source}: {fieldPath}: no such field on {type.Name}");
            if (field.IsDefined(typeof(RuntimeStateAttribute)))
                throw new SettingsException($"{source}: {fieldPath}: is run-time state, not a designer value");
            var value = Convert(node, field.FieldType, field, fieldPath, source);
            field.SetValue(target, value);
        }
    }

    // Targets are components, whose fields the Component class annotation keeps, or level-table rows,
    // which the schema keeps.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "See above: every target type keeps its fields.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "See above: every target type keeps its fields.")]
    private static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f == null) continue;
            if (f.IsPublic || f.IsDefined(typeof(DesignerFieldAttribute))) return f;
            return null;
        }
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Lists are List<> (its constructors kept below); records are level-table rows, which the schema keeps.")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    private static object? Convert(JsonNode? node, Type type, FieldInfo? field, string path, string source)
    {
        SettingsException Wrong(string expected) => new($"{source}: {path}: expected {expected}, found {Describe(node)}");

        if (type == typeof(int))
        {
            double d = Number(node, path, source, "a whole number");
            if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) throw Wrong("a whole number");
            CheckLimits(d, field, path, source);
            return (int)d;
        }
        if (type == typeof(float))
        {
            double d = Number(node, path, source, "a number");
            float f = (float)d;
            if (!float.IsFinite(f)) throw new SettingsException($"{source}: {path}: {Format(d)} is not a finite number");
            CheckLimits(d, field, path, source);
            return f;
        }
        if (type == typeof(double))
        {
            double d = Number(node, path, source, "a number");
            CheckLimits(d, field, path, source);
            return d;
        }
        if (type == typeof(bool))
        {
            if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValue<bool>();
            throw Wrong("true or false");
        }
        if (type == typeof(string))
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
            throw Wrong("a text");
        }
        if (type.IsEnum)
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String
                && Enum.TryParse(type, v.GetValue<string>(), ignoreCase: false, out var e) && Enum.IsDefined(type, e!))
                return e;
            throw Wrong("one of " + string.Join(", ", Enum.GetNames(type)));
        }
        if (type == typeof(Vector2)) { var c = Components(node, 2, path, source); return new Vector2(c[0], c[1]); }
        if (type == typeof(Vector3)) { var c = Components(node, 3, path, source); return new Vector3(c[0], c[1], c[2]); }
        if (type == typeof(Vector4)) { var c = Components(node, 4, path, source); return new Vector4(c[0], c[1], c[2], c[3]); }
        if (type == typeof(Color))
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            {
                try { return Color.FromHex(v.GetValue<string>()); }
                catch (FormatException) { throw Wrong("a colour \"#RRGGBB\" or \"#RRGGBBAA\""); }
            }
            if (node is JsonArray { Count: 3 or 4 } a)
            {
                var c = Components(node, a.Count, path, source);
                return new Color(c[0], c[1], c[2], a.Count == 4 ? c[3] : 1f);
            }
            throw Wrong("a colour \"#RRGGBB\" or [r, g, b, a]");
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (node is not JsonArray a) throw Wrong("a list");
            var et = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < a.Count; i++) list.Add(Convert(a[i], et, null, $"{path}[{i}]", source));
            return list;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            if (node is not JsonArray a) throw Wrong("a list");
            var et = type.GetElementType()!;
            var arr = Array.CreateInstanceFromArrayType(type, a.Count);
            for (int i = 0; i < a.Count; i++) arr.SetValue(Convert(a[i], et, null, $"{path}[{i}]", source), i);
            return arr;
        }
        if (IsPlainRecord(type))
        {
            if (node is not JsonObject o) throw Wrong("an object");
            var value = Activator.CreateInstance(type)!;
            ApplyObject(value, o, path, source);
            return value;
        }
        throw new SettingsException($"{source}: {path}: is a scene reference ({type.Name}), which the settings file cannot set");
    }

    // Rows such as LevelData: plain classes of designer values, neither engine objects nor assets.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "A record without a kept constructor is refused, which a native build would show at once.")]
    private static bool IsPlainRecord(Type t) =>
        t.IsClass && t.IsDefined(typeof(SerializableAttribute)) && !typeof(Component).IsAssignableFrom(t)
        && t.GetConstructor(Type.EmptyTypes) != null;

    private static double Number(JsonNode? node, string path, string source, string expected)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            // Numbers too large for a double come back as infinity: report them as non-finite.
            double d = v.GetValue<double>();
            if (!double.IsFinite(d)) throw new SettingsException($"{source}: {path}: {v.ToJsonString()} is not a finite number");
            return d;
        }
        throw new SettingsException($"{source}: {path}: expected {expected}, found {Describe(node)}");
    }

    private static float[] Components(JsonNode? node, int n, string path, string source)
    {
        if (node is not JsonArray a || a.Count != n)
            throw new SettingsException($"{source}: {path}: expected a list of {n} numbers, found {Describe(node)}");
        var c = new float[n];
        for (int i = 0; i < n; i++)
        {
            double d = Number(a[i], $"{path}[{i}]", source, "a number");
            c[i] = (float)d;
            if (!float.IsFinite(c[i])) throw new SettingsException($"{source}: {path}[{i}]: {Format(d)} is not a finite number");
        }
        return c;
    }

    private static void CheckLimits(double d, FieldInfo? field, string path, string source)
    {
        var limits = field?.GetCustomAttribute<LimitsAttribute>();
        if (limits == null) return;
        if (d < limits.Min)
            throw new SettingsException(limits.Min == 0f
                ? $"{source}: {path}: {Format(d)} is negative; it must be 0 or more"
                : $"{source}: {path}: {Format(d)} is below the lowest allowed value {Format(limits.Min)}");
        if (d > limits.Max)
            throw new SettingsException($"{source}: {path}: {Format(d)} is above the highest allowed value {Format(limits.Max)}");
    }

    private static string Format(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    private static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray a => $"a list of {a.Count}",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => $"the text {v.ToJsonString()}",
            JsonValueKind.Number => $"the number {v.ToJsonString()}",
            JsonValueKind.True or JsonValueKind.False => v.ToJsonString(),
            _ => v.ToJsonString(),
        },
        _ => node.ToJsonString(),
    };

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message.TrimEnd('.');
    }
}
