namespace Slashline.Engine.Core;

/// <summary>
/// A text setting that names a PNG file, relative to the settings file that sets it; empty means the
/// scene's own picture. The settings loader checks that the file is there and can be read.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ImageFileAttribute : Attribute;
