namespace Slashline.Game.Host;

/// <summary>
/// Plays a scene from outside, as a person at the screen would: the autoplay bot, a scripted test.
/// The host calls it before every frame, before the frame samples its input, so whatever it writes
/// into <c>scene.Input</c> (PointerDown / PointerMove / PointerUp, keys) is seen by that frame.
/// </summary>
public interface IFrameDriver
{
    void BeforeFrame(Scene scene);
}
