using System.Numerics;

namespace Slashline.Engine.Core;

/// <summary>The current scene's shared random generator, for game code.</summary>
public static class SharedRandom
{
    private static RandomGenerator G => Scene.Current.Random;

    public static float Value => G.Value;
    /// <summary>Both bounds included.</summary>
    public static float Range(float min, float max) => G.Range(min, max);
    /// <summary>Lower bound included, upper bound excluded.</summary>
    public static int Range(int minInclusive, int maxExclusive) => G.Range(minInclusive, maxExclusive);
    public static Vector3 InsideUnitSphere => G.InsideUnitSphere;
    public static Vector3 OnUnitSphere => G.OnUnitSphere;
    public static Vector2 InsideUnitCircle => G.InsideUnitCircle;
}
