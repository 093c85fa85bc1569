using System.Reflection;

namespace Slashline.Desktop.Hosting;

/// <summary>Finds and makes the host modules of this assembly (see <see cref="IHostModule"/>).</summary>
public static class HostModules
{
    /// <summary>The module types in the order they are loaded and called.</summary>
    public static IReadOnlyList<Type> Types { get; } = typeof(IHostModule).Assembly.GetTypes()
        .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IHostModule).IsAssignableFrom(t)
                    && t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) != null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    /// <summary>One new instance of each module type, by <see cref="IHostModule.Order"/> then type name.</summary>
    public static List<IHostModule> Create()
    {
        var list = Types.Select(t => (IHostModule)Activator.CreateInstance(t)!).ToList();
        // OrderBy is stable, so equal orders keep the type-name order above.
        return list.OrderBy(m => m.Order).ToList();
    }
}
