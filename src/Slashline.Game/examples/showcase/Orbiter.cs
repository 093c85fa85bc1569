/*
 * Reads the starting position as radius, angle and height, then advances the angle alone.
 */
using System.Numerics;

namespace Slashline.Game.Examples;

/// <summary>Circles its object about the vertical axis through the scene's centre.</summary>
public sealed class Orbiter : Behaviour
{
    public float DegreesPerSecond = 30f;
    private float radius, angle, height;

    protected override void OnFirstFrame()
    {
        var p = Transform.Position;
        radius = new Vector2(p.X, p.Z).Length();
        // Starting from the placed angle avoids a jump on the first update: x = z = 1.2 starts at
        // 45 degrees.
        angle = MathF.Atan2(p.Z, p.X);
        height = p.Y;
    }

    protected override void OnUpdate()
    {
        angle += DegreesPerSecond * MathEx.Deg2Rad * Time.DeltaTime;
        Transform.Position = new Vector3(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius);
    }
}
