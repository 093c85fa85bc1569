namespace Slashline.Engine.PostProcessing;

/// <summary>Colour formats of render targets.</summary>
public enum RenderTextureFormat
{
    /// <summary>The camera's own format (8 bits per channel).</summary>
    Default,
    /// <summary>Floating-point channels, for values above 1.</summary>
    DefaultHDR,
}
