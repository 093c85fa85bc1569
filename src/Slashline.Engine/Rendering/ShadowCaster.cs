using Slashline.Engine.Core;
namespace Slashline.Engine.Rendering;

/// <summary>
/// Makes an object without a rigid body cast one shadow on the <see cref="ShadowFloor"/>s, with every
/// mesh below it (up to the next caster or rigid body) together, as a body does: for scenery that
/// floats or spins by script rather than physics.
/// </summary>
public sealed class ShadowCaster : Component
{
}
