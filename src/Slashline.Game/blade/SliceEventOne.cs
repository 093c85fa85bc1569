using System.Numerics;

namespace Kestrivane;

/// <summary>A designer event raised with the world point where a sliceable object entered the blade.</summary>
public sealed class SliceEventOne : DesignerEvent<Vector3>;
