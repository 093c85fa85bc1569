using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// Names a render target in recorded commands: the colour target of the camera being drawn, the
/// camera's output (its viewport on the screen, written only), or a temporary target by its shader
/// property identifier (an int converts to one).
/// </summary>
public readonly struct RenderTargetId : IEquatable<RenderTargetId>
{
    private const int CameraKey = -1;
    private const int OutputKey = -2;
    private readonly int key;

    private RenderTargetId(int key) => this.key = key;

    /// <summary>The colour target of the camera being drawn.</summary>
    public static RenderTargetId CameraTarget => new(CameraKey);

    /// <summary>
    /// Where the camera's picture is shown: its viewport on the screen, blended over what is there. A
    /// copy into it presents the picture (the renderer then does not copy the picture itself); it
    /// cannot be read.
    /// </summary>
    public static RenderTargetId CameraOutput => new(OutputKey);

    /// <summary>A temporary target named by a shader property identifier.</summary>
    public static RenderTargetId Temporary(int nameId)
    {
        if (nameId < 0) throw new ArgumentOutOfRangeException(nameof(nameId));
        return new(nameId);
    }

    public static implicit operator RenderTargetId(int nameId) => Temporary(nameId);

    public bool IsCameraTarget => key == CameraKey;
    public bool IsCameraOutput => key == OutputKey;

    /// <summary>The property identifier of a temporary target; negative for the camera target and output.</summary>
    public int NameId => key;

    public bool Equals(RenderTargetId other) => key == other.key;
    public override bool Equals(object? obj) => obj is RenderTargetId o && Equals(o);
    public override int GetHashCode() => key;
    public static bool operator ==(RenderTargetId a, RenderTargetId b) => a.key == b.key;
    public static bool operator !=(RenderTargetId a, RenderTargetId b) => a.key != b.key;

    public override string ToString() => IsCameraTarget ? "CameraTarget" : IsCameraOutput ? "CameraOutput" : ShaderProperty.NameOf(key);
}
