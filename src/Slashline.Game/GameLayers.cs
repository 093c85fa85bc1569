namespace Slashline.Game;

/// <summary>
/// The game's physics layers. The engine only knows the built-in ones (Default, UI, ...); the game
/// names its own with <see cref="Define"/> when a scene that uses them is built.
/// </summary>
public static class GameLayers
{
    /// <summary>The blades' colliders: a blade's contacts tell another blade from what it cuts by this layer.</summary>
    public const int LaserSword = 8;
    /// <summary>Layer of the broken copies' pieces and the cut-off halves: they collide with the track only.</summary>
    public const int Debris = 9;
    /// <summary>Layer of the track's floor, which only debris lands on.</summary>
    public const int Track = 10;
    /// <summary>Layer of the clear line and the damage line.</summary>
    public const int Lines = 11;
    /// <summary>
    /// Layer of a beam's pass-through volume: it reports the enemies it passes, but not the lines, so
    /// that a beam reaches each line with one collider and is counted once.
    /// </summary>
    public const int BeamTrigger = 12;

    /// <summary>Names the game's layers in the engine's layer table.</summary>
    public static void Define()
    {
        Layers.Define(LaserSword, "LaserSword");
        Layers.Define(Debris, "Debris");
        Layers.Define(Track, "Track");
        Layers.Define(Lines, "Lines");
        Layers.Define(BeamTrigger, "BeamTrigger");
    }
}
