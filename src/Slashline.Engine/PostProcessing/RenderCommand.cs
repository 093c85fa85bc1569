using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

/// <summary>One recorded command. Only the fields its <see cref="Kind"/> uses are set.</summary>
public readonly struct RenderCommand
{
    public RenderCommandKind Kind { get; init; }
    /// <summary>The name of the command list that recorded it.</summary>
    public string ListName { get; init; }
    /// <summary>The global property (SetGlobal*) or the temporary target (Get/ReleaseTemporaryRT).</summary>
    public int NameId { get; init; }
    public RenderTargetId Source { get; init; }
    public RenderTargetId Destination { get; init; }
    public Material? Material { get; init; }
    public int Pass { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public int DepthBits { get; init; }
    public TextureFilter Filter { get; init; }
    public RenderTextureFormat Format { get; init; }
    public float Value { get; init; }

    public override string ToString() => Kind switch
    {
        RenderCommandKind.SetGlobalTexture => $"SetGlobalTexture({ShaderProperty.NameOf(NameId)}, {Source})",
        RenderCommandKind.SetGlobalFloat => $"SetGlobalFloat({ShaderProperty.NameOf(NameId)}, {Value})",
        RenderCommandKind.GetTemporaryRT => $"GetTemporaryRT({ShaderProperty.NameOf(NameId)}, {Width}x{Height}, depth {DepthBits}, {Filter}, {Format})",
        RenderCommandKind.ReleaseTemporaryRT => $"ReleaseTemporaryRT({ShaderProperty.NameOf(NameId)})",
        RenderCommandKind.Blit => $"Blit({Source}, {Destination})",
        _ => $"Blit({Source}, {Destination}, {Material?.ShaderName}, pass {Pass})",
    };
}
