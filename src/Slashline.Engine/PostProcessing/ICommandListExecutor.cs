namespace Slashline.Engine.PostProcessing;

/// <summary>Runs recorded command lists on a graphics device (the desktop renderer implements it).</summary>
public interface ICommandListExecutor
{
    /// <summary>Executes every command of the list now, in order.</summary>
    void Execute(CommandList list);

    /// <summary>The camera's rendering ended: temporary targets still held must be reclaimed.</summary>
    void EndCamera();
}
