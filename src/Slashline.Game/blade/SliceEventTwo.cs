
namespace Kestrivane;

/// <summary>A designer event raised with the two pieces of a cut: the cut object first, the new object second.</summary>
public sealed class SliceEventTwo : DesignerEvent<SceneObject, SceneObject>;
