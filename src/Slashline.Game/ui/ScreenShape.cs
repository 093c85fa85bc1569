namespace Slashline.Game.UI;

/// <summary>
/// The three arrangements of the game's screens: a phone held upright, a wide (or square) screen,
/// and a screen too small for either design (an ad banner of 300 x 250), where a compact
/// arrangement keeps the score and the call to action and drops what cannot fit
/// (<see cref="OrientationLayout.ShapeOf"/>).
/// </summary>
public enum ScreenShape
{
    Portrait,
    Landscape,
    Banner,
}
