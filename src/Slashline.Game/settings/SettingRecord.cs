using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Slashline.Game.Settings;

/// <summary>
/// The settings fields of one type (a behaviour a section sets, or a row type such as LevelData): its
/// public instance fields and private ones marked <see cref="DesignerFieldAttribute"/>, in declaration
/// order, and how to make a fresh instance. Built once, from a type whose fields and constructors the
/// trimmer keeps (the annotations below), so it behaves the same in a native build.
/// </summary>
public sealed class SettingRecord
{
    internal const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    private readonly Dictionary<string, SettingField> byName = new(StringComparer.Ordinal);
    private readonly Func<object> create;
    private readonly Func<IList>? createList;

    private SettingRecord([DynamicallyAccessedMembers(Members)] Type type, Func<object> create, Func<IList>? createList, Func<Type, SettingRecord?> rows)
    {
        Type = type;
        this.create = create;
        this.createList = createList;
        var fields = new List<SettingField>();
        foreach (var f in DeclaredFields(type))
        {
            var field = Declare(f, rows);
            fields.Add(field);
            byName[field.Name] = field;
        }
        Fields = fields;
    }

    public Type Type { get; }
    /// <summary>Every field the file may name (settable ones, and the run-time state and scene references it may not set).</summary>
    public IReadOnlyList<SettingField> Fields { get; }

    public SettingField? Find(string name) => byName.GetValueOrDefault(name);

    internal object Create() => create();

    internal IList CreateList() => createList?.Invoke() ?? throw new InvalidOperationException($"{Type.Name} is not a row type");

    /// <summary>A behaviour (or any class) whose fields a section sets.</summary>
    internal static SettingRecord ForSection([DynamicallyAccessedMembers(Members)] Type type, Func<Type, SettingRecord?> rows) =>
        new(type, () => Activator.CreateInstance(type, nonPublic: true)!, null, rows);

    /// <summary>A row type: lists of it can be made too.</summary>
    internal static SettingRecord ForRow<[DynamicallyAccessedMembers(Members)] T>(Func<Type, SettingRecord?> rows) where T : class, new() =>
        new(typeof(T), static () => new T(), static () => new List<T>(), rows);

    private static IEnumerable<FieldInfo> DeclaredFields([DynamicallyAccessedMembers(Members)] Type type)
    {
        // Metadata order is declaration order; base-class public fields come after the type's own.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (f.IsPublic || f.IsDefined(typeof(DesignerFieldAttribute))) yield return f;
    }

    private static SettingField Declare(FieldInfo f, Func<Type, SettingRecord?> rows)
    {
        var t = f.FieldType;
        IReadOnlyList<string> none = [];
        if (f.IsDefined(typeof(RuntimeStateAttribute))) return new(f, SettingKind.RuntimeState, 0, none, null);
        if (t == typeof(int)) return new(f, SettingKind.Whole, 0, none, null);
        if (t == typeof(float)) return new(f, SettingKind.Number, 0, none, null);
        if (t == typeof(bool)) return new(f, SettingKind.Flag, 0, none, null);
        if (t == typeof(string)) return new(f, SettingKind.Text, 0, none, null);
        if (t.IsEnum) return new(f, SettingKind.Choice, 0, Enum.GetNames(t), null);
        if (t == typeof(Vector2)) return new(f, SettingKind.Vector, 2, none, null);
        if (t == typeof(Vector3)) return new(f, SettingKind.Vector, 3, none, null);
        if (t == typeof(Vector4)) return new(f, SettingKind.Vector, 4, none, null);
        if (t == typeof(Color)) return new(f, SettingKind.Colour, 4, none, null);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && rows(t.GetGenericArguments()[0]) is { } row)
            return new(f, SettingKind.List, 0, none, row);
        if (rows(t) is { } record) return new(f, SettingKind.Record, 0, none, record);
        return new(f, SettingKind.SceneReference, 0, none, null);
    }
}
