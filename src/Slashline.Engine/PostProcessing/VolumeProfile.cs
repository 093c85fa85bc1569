namespace Slashline.Engine.PostProcessing;

/// <summary>A post-processing profile: at most one settings block of each type. An asset, shared by the volumes that use it.</summary>
public sealed class VolumeProfile
{
    private readonly List<VolumeComponent> components = new();

    public VolumeProfile(string name = "Profile") => Name = name;

    public string Name { get; set; }

    /// <summary>The blocks, in the order they were added.</summary>
    public IReadOnlyList<VolumeComponent> Components => components;

    /// <summary>Adds a new block of type <typeparamref name="T"/> (with every override on when <paramref name="overrides"/>).</summary>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        var c = new T();
        Add(c);
        if (overrides) c.SetAllOverridesTo(true);
        return c;
    }

    /// <summary>Adds a block made elsewhere. A profile holds one block per type.</summary>
    public void Add(VolumeComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (TryGet(component.GetType(), out _))
            throw new InvalidOperationException($"profile '{Name}' already has a {component.GetType().Name} block");
        components.Add(component);
    }

    /// <summary>The block of type <typeparamref name="T"/> (or derived from it), if the profile has one.</summary>
    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in components)
            if (c is T t) { component = t; return true; }
        component = null!;
        return false;
    }

    public bool TryGet(Type type, out VolumeComponent component)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) { component = c; return true; }
        component = null!;
        return false;
    }

    public bool Has<T>() where T : VolumeComponent => TryGet<T>(out _);

    public bool Remove<T>() where T : VolumeComponent
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T) { components.RemoveAt(i); return true; }
        return false;
    }

    public override string ToString() => $"VolumeProfile({Name}, {components.Count} blocks)";
}
