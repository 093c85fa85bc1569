using Slashline.Engine.Core;

namespace Slashline.Desktop.Modules;

/// <summary>
/// A piece of the windowed host added by its own folder (UI/, Effects/, Audio/). The modules are listed,
/// in the order they are called, in <see cref="FramePipeline"/>, which makes them when a window opens.
/// Modules that draw also implement <see cref="ICameraPass"/> or
/// <see cref="IScreenOverlay"/>. Headless runs make no modules: everything a rule depends
/// on lives in the engine.
/// </summary>
public interface IHostModule
{
    /// <summary>The window is open and the GPU ready; load shaders and fonts here.</summary>
    void Load(HostContext host) { }

    /// <summary>
    /// The first frame is on the screen: what that frame does not need (the audio device) starts
    /// here, so the game shows sooner.
    /// </summary>
    void FirstFramePresented() { }

    /// <summary>A new scene became current (at start, and whenever the host replaces the scene).</summary>
    void SceneChanged(Scene scene) { }

    /// <summary>After each scene frame, before drawing (audio follows its sources here).</summary>
    void AfterFrame(Scene scene) { }

    /// <summary>Game time stopped (window minimised or focus lost) or went on again.</summary>
    void PauseChanged(bool paused) { }

    /// <summary>The window is about to close; free GPU and audio resources.</summary>
    void Unload() { }
}
