using System.Collections;

namespace Slashline.Game.AdShell;

/// <summary>Shows how a game opens the end card: two seconds of game time after the scene starts.</summary>
public class ExampleEndCardCallScript : Behaviour
{
    protected override void OnFirstFrame() => StartRoutine(OpenLater());

    private static IEnumerator OpenLater()
    {
        yield return new WaitSeconds(2f);
        EndCardController.Instance!.OpenEndCard();
    }
}
