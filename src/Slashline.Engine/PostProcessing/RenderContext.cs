namespace Slashline.Engine.PostProcessing;

/// <summary>
/// What a render pass executes its command lists on. It keeps a copy of every command executed for
/// the current camera (<see cref="Executed"/>), which is what tests and tools read; with an
/// <see cref="ICommandListExecutor"/> the commands also run on the device. Temporary targets get and
/// released are tracked, and any left at the end of the camera are reclaimed.
/// </summary>
public sealed class RenderContext
{
    private readonly List<RenderCommand> executed = new();
    private readonly List<int> liveTemporaries = new();

    public RenderContext(ICommandListExecutor? executor = null) => Executor = executor;

    public ICommandListExecutor? Executor { get; }

    /// <summary>Every command executed since the current camera began.</summary>
    public IReadOnlyList<RenderCommand> Executed => executed;

    /// <summary>Temporary targets got and not released yet for the current camera.</summary>
    public IReadOnlyList<int> LiveTemporaries => liveTemporaries;

    /// <summary>Executes a command list now. The list may be released right after.</summary>
    public void ExecuteCommandList(CommandList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            executed.Add(c);
            if (c.Kind == RenderCommandKind.GetTemporaryRT && !liveTemporaries.Contains(c.NameId)) liveTemporaries.Add(c.NameId);
            else if (c.Kind == RenderCommandKind.ReleaseTemporaryRT) liveTemporaries.Remove(c.NameId);
        }
        Executor?.Execute(list);
    }

    internal void BeginCamera()
    {
        executed.Clear();
        liveTemporaries.Clear();
    }

    internal void EndCamera()
    {
        liveTemporaries.Clear();
        Executor?.EndCamera();
    }
}
