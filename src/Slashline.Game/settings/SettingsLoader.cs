using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Slashline.Game.Settings;

/// <summary>
/// Loads and validates the settings file against the declarations of <see cref="SettingsSchema"/>.
/// Each top-level key is a section (or "$schema", naming the file's JSON schema); each key inside it is
/// a settable field of the section's type. Text must be UTF-8 and JSON without repeated keys; values
/// must have the field's type, be finite and lie inside the field's <see cref="LimitsAttribute"/>
/// (colours inside 0 to 1); choices are written by name. The first fault stops loading with a
/// <see cref="SettingsException"/> whose one-line message names the file, the field and the fault.
/// </summary>
public static class SettingsLoader
{
    private const int MaxShown = 60;

    /// <summary>The largest settings file read (the shipped one is a few kilobytes).</summary>
    public const int MaxBytes = 1 << 20;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The shipped settings, copied next to the executable (the one place that says where).</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "settings.json");

    public static GameSettings LoadDefault() => Load(DefaultPath);

    /// <summary>Reads and validates a settings file; a missing file, a folder or any fault throws a <see cref="SettingsException"/>.</summary>
    public static GameSettings Load(string path)
    {
        if (path.Length == 0) throw new SettingsException("settings: the file name is empty");
        if (Directory.Exists(path)) throw new SettingsException($"{path}: is a folder, not a settings file");
        if (!File.Exists(path)) throw new SettingsException($"{path}: no such file");
        byte[] bytes;
        try
        {
            // Read no further than the limit: a device or a file that grows must not take the memory.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.CanSeek && stream.Length > MaxBytes) throw TooLarge(path);
            var buffer = new MemoryStream();
            var chunk = new byte[1 << 16];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > MaxBytes) throw TooLarge(path);
            }
            bytes = buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: cannot be read: {Clip(e.Message)}");
        }
        return Parse(bytes, path);
    }

    private static SettingsException TooLarge(string path) => new($"{path}: larger than the {MaxBytes >> 20} MiB a settings file may have");

    /// <summary>
    /// Loads a settings file without throwing: the settings, or the one-line message of what is wrong
    /// (for reloading a file while the game runs on its last good values).
    /// </summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out GameSettings? settings, [NotNullWhen(false)] out string? error)
    {
        try
        {
            settings = Load(path);
            error = null;
            return true;
        }
        catch (SettingsException e)
        {
            settings = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Validates settings given as UTF-8 bytes (a leading byte-order mark is allowed).</summary>
    public static GameSettings Parse(ReadOnlySpan<byte> utf8, string source)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        string text;
        try
        {
            text = StrictUtf8.GetString(utf8);
        }
        catch (DecoderFallbackException)
        {
            int at = FirstInvalidByte(utf8);
            int line = 1 + utf8[..Math.Max(at, 0)].Count((byte)'\n');
            throw new SettingsException($"{source}: line {line}: not valid UTF-8 (byte {at + 1} of the file)");
        }
        return Parse(text, source);
    }

    /// <summary>Validates settings given as JSON text; <paramref name="source"/> names them in messages.</summary>
    public static GameSettings Parse(string json, string source)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                AllowDuplicateProperties = false,
            });
        }
        catch (JsonException e)
        {
            if (FindRepeatedKey(json) is var (key, keyLine))
                throw new SettingsException($"{source}: line {keyLine}: the key \"{Clip(key)}\" appears twice in one object");
            throw new SettingsException($"{source}: {JsonSyntaxFault.Describe(json, e)}");
        }
        if (root is not JsonObject top) throw new SettingsException($"{source}: the file must hold one object of sections");

        var sections = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var (name, node) in top)
        {
            if (name == SettingsSchema.SchemaKey)
            {
                if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) continue;
                throw new SettingsException($"{source}: {name}: expected the schema's file name or address, found {Describe(node)}");
            }
            if (!SettingsSchema.TryGet(name, out var record, out var check))
                throw new SettingsException($"{source}: {Clip(name)}: no such section{Suggest(name, SettingsSchema.Sections)}");
            if (node is not JsonObject values) throw new SettingsException($"{source}: {name}: expected an object of fields, found {Describe(node)}");
            // Apply to a fresh instance: that checks every field, and lets the section's own check see the result.
            var probe = record.Create();
            ApplyObject(probe, record, values, name, source);
            if (check?.Invoke(probe) is { } fault) throw new SettingsException($"{source}: {name}.{fault.field}: {fault.fault}");
            sections[name] = values;
        }
        return new GameSettings(source, sections);
    }

    internal static void ApplyObject(object target, SettingRecord record, JsonObject values, string path, string source)
    {
        foreach (var (key, node) in values)
        {
            string fieldPath = path + "." + Clip(key);
            var field = record.Find(key)
                ?? throw new SettingsException($"{source}: {fieldPath}: no such field on {record.Type.Name}{Suggest(key, record.Fields.Where(f => f.IsSettable).Select(f => f.Name))}");
            var value = Convert(node, field, fieldPath, source);
            field.Field.SetValue(target, value);
        }
    }

    private static object? Convert(JsonNode? node, SettingField field, string path, string source)
    {
        SettingsException Wrong(string expected) => new($"{source}: {path}: expected {expected}, found {Describe(node)}");

        switch (field.Kind)
        {
            case SettingKind.Whole:
                {
                    double d = Number(node, path, source, "a whole number");
                    if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) throw Wrong("a whole number");
                    CheckLimits(d, field, path, source);
                    return (int)d;
                }
            case SettingKind.Number:
                {
                    double d = Number(node, path, source, "a number");
                    CheckLimits(d, field, path, source);
                    return (float)d;
                }
            case SettingKind.Flag:
                if (node is JsonValue b && b.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return b.GetValue<bool>();
                throw Wrong("true or false");
            case SettingKind.Text:
                if (node is JsonValue t && t.GetValueKind() == JsonValueKind.String)
                {
                    var text = t.GetValue<string>();
                    if (text.Length > 0 && field.Field.IsDefined(typeof(StoreLinkAttribute), false) && !IsStoreLink(text))
                        throw new SettingsException($"{source}: {path}: '{Clip(text)}' is not a store address (https://, itms-apps:// or market://, no spaces)");
                    if (text.Length > 0 && field.Field.IsDefined(typeof(ImageFileAttribute), false)) CheckImage(text, path, source);
                    return text;
                }
                throw Wrong("a text");
            case SettingKind.Choice:
                // Names only: no numbers, no combinations, no other case.
                if (node is JsonValue c && c.GetValueKind() == JsonValueKind.String && field.Choices.Contains(c.GetValue<string>(), StringComparer.Ordinal))
                    return Enum.Parse(field.Field.FieldType, c.GetValue<string>());
                throw Wrong("one of " + string.Join(", ", field.Choices));
            case SettingKind.Vector:
                {
                    var v = Components(node, field.Components, field, path, source);
                    return field.Components switch
                    {
                        2 => new Vector2(v[0], v[1]),
                        3 => new Vector3(v[0], v[1], v[2]),
                        _ => (object)new Vector4(v[0], v[1], v[2], v[3]),
                    };
                }
            case SettingKind.Colour:
                if (node is JsonValue h && h.GetValueKind() == JsonValueKind.String)
                {
                    var s = h.GetValue<string>();
                    if (IsHexColour(s)) return Color.FromHex(s);
                    throw Wrong("a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
                }
                if (node is JsonArray { Count: 3 or 4 } a)
                {
                    var v = Components(node, a.Count, field, path, source);
                    return new Color(v[0], v[1], v[2], a.Count == 4 ? v[3] : 1f);
                }
                throw Wrong("a colour \"#RRGGBB\" or [r, g, b, a] from 0 to 1");
            case SettingKind.List:
                {
                    if (node is not JsonArray items) throw Wrong("a list");
                    // A list's limits count its rows.
                    if (field.HasLimits && (items.Count < field.Min || items.Count > field.Max))
                        throw new SettingsException(items.Count == 0
                            ? $"{source}: {path}: the list is empty; it holds {field.Min:0} to {field.Max:0} rows"
                            : $"{source}: {path}: {items.Count} rows; it holds {field.Min:0} to {field.Max:0}");
                    var row = field.Element!;
                    var list = row.CreateList();
                    for (int i = 0; i < items.Count; i++) list.Add(Row(items[i], row, $"{path}[{i}]", source));
                    return list;
                }
            case SettingKind.Record:
                return Row(node, field.Element!, path, source);
            case SettingKind.RuntimeState:
                throw new SettingsException($"{source}: {path}: is run-time state, not a designer value");
            default:
                throw new SettingsException($"{source}: {path}: is a scene reference ({field.Field.FieldType.Name}), which the settings file cannot set");
        }
    }

    // A store link is data for the host, never opened here: only the schemes stores use, and nothing
    // that could smuggle a second argument or a script into the host's hands.
    internal static bool IsStoreLink(string text) =>
        text.Length <= 2000
        && !text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '<' or '>' or '\\')
        && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && uri.Scheme is "https" or "itms-apps" or "market"
        && (uri.Scheme == "market" || uri.Host.Length > 0);

    /// <summary>The full path of a file a settings file names, relative to that file's folder.</summary>
    public static string ResolveFile(string name, string source) =>
        Path.IsPathRooted(name) ? name : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(source)) ?? "", name);

    private static void CheckImage(string name, string path, string source)
    {
        var file = ResolveFile(name, source);
        try
        {
            PngImage.Load(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : Clip(e.Message);
            throw new SettingsException($"{source}: {path}: cannot read the picture '{Clip(name)}': {why}");
        }
    }

    private static object Row(JsonNode? node, SettingRecord row, string path, string source)
    {
        if (node is not JsonObject o) throw new SettingsException($"{source}: {path}: expected an object, found {Describe(node)}");
        var value = row.Create();
        ApplyObject(value, row, o, path, source);
        // A field the row leaves out keeps the row type's own value, which must be a playable one too.
        foreach (var f in row.Fields)
            if (f.HasLimits && f.Kind is SettingKind.Whole or SettingKind.Number && !o.ContainsKey(f.Name))
                CheckLimits(System.Convert.ToDouble(f.Field.GetValue(value), CultureInfo.InvariantCulture), f, path + "." + f.Name + " (left out)", source);
        return value;
    }

    private static double Number(JsonNode? node, string path, string source, string expected)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            // Numbers too large for a double come back as infinity; those too large for a float are not finite either.
            double d = v.GetValue<double>();
            if (!double.IsFinite(d) || !float.IsFinite((float)d))
                throw new SettingsException($"{source}: {path}: {Clip(v.ToJsonString())} is not a finite number");
            return d;
        }
        throw new SettingsException($"{source}: {path}: expected {expected}, found {Describe(node)}");
    }

    private static float[] Components(JsonNode? node, int n, SettingField field, string path, string source)
    {
        if (node is not JsonArray a || a.Count != n)
            throw new SettingsException($"{source}: {path}: expected a list of {n} numbers, found {Describe(node)}");
        var c = new float[n];
        for (int i = 0; i < n; i++)
        {
            double d = Number(a[i], $"{path}[{i}]", source, "a number");
            CheckLimits(d, field, $"{path}[{i}]", source);
            c[i] = (float)d;
        }
        return c;
    }

    private static void CheckLimits(double d, SettingField field, string path, string source)
    {
        if (!field.HasLimits) return;
        if (d < field.Min || d > field.Max)
            throw new SettingsException($"{source}: {path}: {Format(d)} is outside the allowed range {Format(field.Min)} to {Format(field.Max)}");
    }

    private static (string key, int line)? FindRepeatedKey(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var open = new Stack<HashSet<string>>();
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.StartObject) open.Push(new HashSet<string>(StringComparer.Ordinal));
                else if (reader.TokenType == JsonTokenType.EndObject) open.Pop();
                else if (reader.TokenType == JsonTokenType.PropertyName && !open.Peek().Add(reader.GetString()!))
                    return (reader.GetString()!, 1 + bytes.AsSpan(0, (int)reader.TokenStartIndex).Count((byte)'\n'));
            }
        }
        catch (JsonException)
        {
            // Broken before any repeated key: the parser's own message says where.
        }
        return null;
    }

    private static bool IsHexColour(string s) =>
        s.Length is 7 or 9 && s[0] == '#' && s.AsSpan(1).IndexOfAnyExcept("0123456789abcdefABCDEF") < 0;

    private static int FirstInvalidByte(ReadOnlySpan<byte> utf8)
    {
        // Decode piece by piece to find where the text stops being UTF-8.
        var status = System.Text.Unicode.Utf8.ToUtf16(utf8, new char[utf8.Length], out int read, out _, replaceInvalidSequences: false);
        return status == System.Buffers.OperationStatus.Done ? utf8.Length : read;
    }

    private static string Format(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    private static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray a => $"a list of {a.Count}",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => $"the text {Clip(v.ToJsonString())}",
            JsonValueKind.Number => $"the number {Clip(v.ToJsonString())}",
            _ => Clip(v.ToJsonString()),
        },
        _ => Clip(node.ToJsonString()),
    };

    // The parser's message up to its first sentence, without the rest of the file it may quote.
    /// <summary>A value shown in a message: on one line and at most <paramref name="max"/> characters.</summary>
    internal static string Clip(string s, int max = MaxShown)
    {
        var sb = new StringBuilder(Math.Min(s.Length, max + 1));
        foreach (char ch in s)
        {
            if (sb.Length >= max) return sb.Append('…').ToString();
            sb.Append(char.IsControl(ch) ? ' ' : ch);
        }
        return sb.ToString();
    }

    private static string Suggest(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = string.Equals(k, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(k, name);
            if (d < bestDistance) { best = k; bestDistance = d; }
        }
        return best != null && bestDistance <= Math.Max(2, name.Length / 3) ? $" (did you mean {best}?)" : "";
    }

    private static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 8) return int.MaxValue;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1], prev[j]) + 1, prev[j - 1] + (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
