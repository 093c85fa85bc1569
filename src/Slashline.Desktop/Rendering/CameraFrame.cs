using System.Numerics;
using Raylib_cs;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// One camera's part of a drawn frame, as passes see it. While a pass draws, rlgl's projection and
/// model-view matrices are this camera's, so raylib's own 3D calls (DrawLine3D, DrawBillboard,
/// rlBegin/rlVertex3f) take engine world coordinates; depth testing is on and the target is bound.
/// </summary>
public readonly struct CameraFrame
{
    public required Scene Scene { get; init; }
    public required Camera Camera { get; init; }
    public required SceneRenderer Renderer { get; init; }

    /// <summary>World to view, in the engine's convention (the camera looks along +z, left-handed).</summary>
    public required Matrix4x4 View { get; init; }

    /// <summary>View to OpenGL clip space; the change of handedness happens here (see <see cref="GlConventions"/>).</summary>
    public required Matrix4x4 Projection { get; init; }

    /// <summary>World to clip space (System.Numerics row-vector order: <c>View * Projection</c>).</summary>
    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>The camera's world position.</summary>
    public required Vector3 Position { get; init; }

    /// <summary>The camera's viewport in pixels of <see cref="Target"/> (or of the screen), origin bottom-left.</summary>
    public required int X { get; init; }
    public required int Y { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>The size of the whole screen (window drawable area) this frame.</summary>
    public required int ScreenWidth { get; init; }
    public required int ScreenHeight { get; init; }

    /// <summary>The camera's own render texture while post-processing is on for it (its viewport then starts at 0, 0), else null: drawing goes to the screen.</summary>
    public RenderTexture2D? Target { get; init; }
}
