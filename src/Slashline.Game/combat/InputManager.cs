using Slashline.Game.Flow;

namespace Slashline.Game.Combat;

/// <summary>
/// Reads the first touch during play. It carries a long-press state that nothing acts on yet: what a
/// long press should do is still open.
/// </summary>
public sealed class InputManager : Behaviour
{
#pragma warning disable CS0649, CS0169, CS0414 // the long-press state is declared for a feature not built yet
    private static InputManager? s_Instance;
    private bool isPressing;
    private float pressStartTime;
    private bool longPressTriggered;
#pragma warning restore CS0649, CS0169, CS0414
    public const float LONG_PRESS_THRESHOLD = 0.5f;

    public static InputManager? Instance => s_Instance;

    protected override void OnUpdate()
    {
        var state = GameManager.instance!.gameState;
        if ((state == GameManager.GameState.Tutorial || state == GameManager.GameState.Playing)
            && !Platform.IsEditor && Input.TouchCount > 0)
        {
            _ = Input.GetTouch(0);
        }
    }
}
