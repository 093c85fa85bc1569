using System.Collections;

namespace Slashline.Engine.Core;

/// <summary>
/// A read-only view of an object's components. <c>foreach</c> over it uses the list's own struct
/// enumerator, so the frame loop's many walks over components allocate nothing (an
/// <see cref="IReadOnlyList{T}"/> would box its enumerator on every walk).
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    private readonly List<Component> list;

    internal ComponentList(List<Component> list) => this.list = list;

    public int Count => list.Count;

    public Component this[int index] => list[index];

    public List<Component>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
