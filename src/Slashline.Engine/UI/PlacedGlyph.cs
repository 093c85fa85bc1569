using Slashline.Engine.Core;

namespace Slashline.Engine.UI;

/// <summary>One character placed by a layout: its pen position on its baseline (layout units, y up), its style.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Baseline, bool Bold, Color? Color);
