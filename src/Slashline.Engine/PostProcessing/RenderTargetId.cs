using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// Names a render target in recorded commands: the colour target of the camera being drawn, or a
/// temporary target by its shader property identifier (an int converts to one).
/// </summary>
public readonly struct RenderTargetId : IEquatable<RenderTargetId>
{
    private const int CameraKey = -1;
    private readonly int key;

    private RenderTargetId(int key) => this.key = key;

    /// <summary>The colour target of the camera being drawn.</summary>
    public static RenderTargetId CameraTarget => new(CameraKey);

    /// <summary>A temporary target named by a shader property identifier.</summary>
    public static RenderTargetId Temporary(int nameId)
    {
        if (nameId < 0) throw new ArgumentOutOfRangeException(nameof(nameId));
        return new(nameId);
    }

    public static implicit operator RenderTargetId(int nameId) => Temporary(nameId);

    public bool IsCameraTarget => key == CameraKey;

    /// <summary>The property identifier of a temporary target; −1 for the camera target.</summary>
    public int NameId => key;

    public bool Equals(RenderTargetId other) => key == other.key;
    public override bool Equals(object? obj) => obj is RenderTargetId o && Equals(o);
    public override int GetHashCode() => key;
    public static bool operator ==(RenderTargetId a, RenderTargetId b) => a.key == b.key;
    public static bool operator !=(RenderTargetId a, RenderTargetId b) => a.key != b.key;

    public override string ToString() => IsCameraTarget ? "CameraTarget" : ShaderProperty.NameOf(key);
}

/// <summary>Colour formats of render targets.</summary>
public enum RenderTextureFormat
{
    /// <summary>The camera's own format (8 bits per channel).</summary>
    Default,
    /// <summary>Floating-point channels, for values above 1.</summary>
    DefaultHDR,
}
