namespace Slashline.Engine.PostProcessing;

/// <summary>The pool of command lists: take one per use, give it back when executed.</summary>
public static class CommandListPool
{
    [ThreadStatic] private static Stack<CommandList>? free;

    /// <summary>A cleared list with this name.</summary>
    public static CommandList Get(string name = "Unnamed")
    {
        free ??= new Stack<CommandList>();
        var list = free.Count > 0 ? free.Pop() : new CommandList();
        list.Clear();
        list.Name = name;
        return list;
    }

    /// <summary>Gives a list back; its commands are dropped.</summary>
    public static void Release(CommandList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        free ??= new Stack<CommandList>();
        list.Clear();
        if (!free.Contains(list)) free.Push(list);
    }
}
