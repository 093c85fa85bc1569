using Slashline.Desktop.Hosting;
using Slashline.Desktop.Rendering;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Modules;

/// <summary>What the windowed host hands its modules: the run's options, the log, the renderer and its shaders.</summary>
public sealed class HostContext
{
    internal HostContext(RunOptions options, EngineLog log, SceneRenderer renderer, SessionAudio? audio = null)
    {
        Audio = audio;
        Options = options;
        Log = log;
        Renderer = renderer;
    }

    public RunOptions Options { get; }

    /// <summary>The run's log (standard output, and the --log file when given).</summary>
    public EngineLog Log { get; }

    public SceneRenderer Renderer { get; }

    /// <summary>The session's mixer and outputs; the audio module attaches the speakers to it.</summary>
    public SessionAudio? Audio { get; }

    /// <summary>Shaders by name: the renderer's own ("Lit", "Unlit", "Glow") and any registered by modules.</summary>
    public ShaderLibrary Shaders => Renderer.Shaders;

    /// <summary>True while game time is paused (minimised, or focus lost after the window had it).</summary>
    public bool Paused { get; internal set; }
}
