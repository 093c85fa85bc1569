
namespace Kestrivane;

/// <summary>A designer event raised with the other collider of a blade contact.</summary>
public sealed class TriggerEvent : DesignerEvent<Collider>;
