using Slashline.Engine.Core;

namespace Slashline.Engine.UI;

/// <summary>A piece of text in one style: a range of the source with its boldness and, when tagged, its own colour.</summary>
public readonly record struct TextRun(string Source, int Start, int Length, bool Bold, Color? Color);
