namespace Slashline.Engine.PostProcessing;

public enum RenderCommandKind
{
    SetGlobalTexture,
    SetGlobalFloat,
    GetTemporaryRT,
    ReleaseTemporaryRT,
    /// <summary>A plain full-screen copy.</summary>
    Blit,
    /// <summary>A full-screen draw of the source through a material's shader pass (source bound as "_MainTex").</summary>
    BlitMaterial,
}
