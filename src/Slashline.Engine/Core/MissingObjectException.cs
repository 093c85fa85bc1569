using System.Diagnostics.CodeAnalysis;

namespace Slashline.Engine.Core;

/// <summary>Thrown when a destroyed scene object is used.</summary>
public sealed class MissingObjectException(string message) : Exception(message);
