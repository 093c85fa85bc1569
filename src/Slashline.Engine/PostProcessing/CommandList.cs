using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// A named list of render commands, recorded by render passes and executed by
/// <see cref="RenderContext.ExecuteCommandList"/>. Take lists from <see cref="CommandListPool"/>
/// and give them back after executing them, so that frames allocate nothing.
/// </summary>
public sealed class CommandList
{
    private readonly List<RenderCommand> commands = new();

    public CommandList(string name = "Unnamed") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<RenderCommand> Commands => commands;

    public void Clear() => commands.Clear();

    /// <summary>Binds a target as a global texture: shaders with a sampler of that name read it.</summary>
    public void SetGlobalTexture(int nameId, RenderTargetId target) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalTexture, ListName = Name, NameId = nameId, Source = target });

    public void SetGlobalTexture(string name, RenderTargetId target) => SetGlobalTexture(ShaderProperty.Id(name), target);

    /// <summary>Sets a global float: shaders with a uniform of that name read it.</summary>
    public void SetGlobalFloat(int nameId, float value) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalFloat, ListName = Name, NameId = nameId, Value = value });

    /// <summary>
    /// Makes a temporary target of <paramref name="width"/> × <paramref name="height"/> pixels. It lives
    /// until released or, at the latest, until the camera's rendering ends.
    /// </summary>
    public void GetTemporaryRT(int nameId, int width, int height, int depthBuffer = 0,
        TextureFilter filter = TextureFilter.Point, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a render target needs a size, got {width}x{height}");
        if (depthBuffer < 0) throw new ArgumentOutOfRangeException(nameof(depthBuffer));
        commands.Add(new RenderCommand
        {
            Kind = RenderCommandKind.GetTemporaryRT,
            ListName = Name,
            NameId = nameId,
            Destination = RenderTargetId.Temporary(nameId),
            Width = width,
            Height = height,
            DepthBits = depthBuffer,
            Filter = filter,
            Format = format,
        });
    }

    public void ReleaseTemporaryRT(int nameId) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.ReleaseTemporaryRT, ListName = Name, NameId = nameId, Destination = RenderTargetId.Temporary(nameId) });

    /// <summary>A plain full-screen copy from <paramref name="source"/> to <paramref name="destination"/>.</summary>
    public void Blit(RenderTargetId source, RenderTargetId destination) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.Blit, ListName = Name, Source = source, Destination = destination });

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/> through pass <paramref name="pass"/> of the material's shader, the source bound as "_MainTex".</summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (pass < 0) throw new ArgumentOutOfRangeException(nameof(pass));
        commands.Add(new RenderCommand { Kind = RenderCommandKind.BlitMaterial, ListName = Name, Source = source, Destination = destination, Material = material, Pass = pass });
    }

    public override string ToString() => $"CommandList({Name}, {commands.Count} commands)";
}
