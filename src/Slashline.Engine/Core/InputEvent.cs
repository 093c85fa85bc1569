using System.Numerics;

namespace Slashline.Engine.Core;

/// <summary>
/// One press, move or release as the host saw it, in the order it happened. Pointer id
/// <see cref="Mouse"/> is the mouse; touches carry their finger id plus one. <see cref="Frame"/> is
/// the frame that samples the event (a host writes it between frames). Positions are screen pixels,
/// origin bottom-left; key events carry the key's engine name instead.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, int PointerId, int Frame, string? Key = null)
{
    public const int Mouse = 0;

    /// <summary>The pointer id of a touch by its finger id.</summary>
    public static int Finger(int fingerId) => fingerId + 1;
}
