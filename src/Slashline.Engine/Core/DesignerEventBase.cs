using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Slashline.Engine.Core;

/// <summary>What every designer event shares, so that copying a spawn template can carry its callbacks.</summary>
// The copier makes an empty event of the same type (DesignerEvent's own subclasses included).
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public abstract class DesignerEventBase
{
    internal abstract IList ListenerList { get; }
}
