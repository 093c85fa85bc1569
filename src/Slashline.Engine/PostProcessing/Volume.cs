using Slashline.Engine.Core;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// A post-processing volume: its <see cref="Profile"/>'s enabled blocks take part in the effective
/// settings of every camera (global), or of cameras inside the volume's colliders (local, faded in
/// over <see cref="BlendDistance"/>). Volumes blend in ascending <see cref="Priority"/>, so the
/// highest priority wins where several override one value.
/// </summary>
public sealed class Volume : Component
{
    public VolumeProfile? Profile { get; set; }
    public bool IsGlobal { get; set; } = true;
    public float Priority { get; set; }
    /// <summary>How strongly the volume applies, 0 to 1.</summary>
    public float Weight { get; set; } = 1f;
    /// <summary>A local volume's fade-in distance outside its colliders, in world units.</summary>
    public float BlendDistance { get; set; }

    /// <summary>Order of registration, to keep blends of equal priority stable.</summary>
    internal long Sequence;

    protected internal override void OnAttach() => Scene?.GetSystem<PostProcessingSystem>().Register(this);

    protected internal override void OnDetach() => Scene?.FindSystem<PostProcessingSystem>()?.Unregister(this);
}
