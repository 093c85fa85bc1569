using System.Collections;
using Slashline.Game.Flow;

namespace Slashline.Game.AdShell;

/// <summary>
/// Opens the end card by itself, whichever comes first: the designer's number of cleared levels (a
/// moment after that level's clear screen appears), the designer's seconds of play, or, when the
/// designer asks for it, a lost level ("so close"). So an ad that is played on, or left alone, reaches
/// its end. Bound by the scene to the level manager's <c>levelCleared</c> and <c>levelLost</c> events;
/// the game flow knows nothing of it. The card opens at most once.
/// </summary>
public sealed class EndCardAfterLevels : Behaviour
{
    [Limits(1, 10000), Tooltip("Cleared levels after which the end card opens.")]
    public int levelsBeforeEndCard = 2;

    [Limits(0, 10), Tooltip("Seconds the last clear screen shows before the end card opens.")]
    public float openDelay = 1.5f;

    [Limits(0, 3600), Tooltip("Seconds of play after which the end card opens, whatever is on screen. 0: no time limit.")]
    public float secondsBeforeEndCard = 30f;

    [Tooltip("Opens the end card a moment after a lost level (its game-over screen shows first).")]
    public bool openOnLevelLost;

    [MultiLine, Tooltip("The end card's description when it opens after a lost level; empty keeps the card's own.")]
    public string lostDescriptionText = "So close!\nSlice through waves of enemies\nwith a blade of light.";

    [RuntimeState] private int cleared;
    [RuntimeState] private float played;
    [RuntimeState] private bool pending;
    [RuntimeState] private bool opened;
    [RuntimeState] private bool lostOpening;
    [RuntimeState] private bool waitingForClear;
    [RuntimeState] private float waited;

    /// <summary>
    /// Once the time is up during a finished wave's tally, its level completes within this many
    /// seconds (rather than at the end of the clear line's wait), so that its clear screen, rank and
    /// completion still come before the card.
    /// </summary>
    public const float HurriedClearSeconds = 1.5f;

    /// <summary>The most seconds the timed card waits for that clear screen, whatever happens to it.</summary>
    public const float MostClearWaitSeconds = 5f;

    public int Cleared => cleared;
    /// <summary>Seconds of game time counted toward <see cref="secondsBeforeEndCard"/>.</summary>
    public float Played => played;
    public bool Opened => opened;

    /// <summary>One more level cleared; the one that reaches the designer's number opens the card.</summary>
    public void LevelCleared()
    {
        if (++cleared == levelsBeforeEndCard || waitingForClear) OpenAfterDelay();
    }

    /// <summary>A level was lost: opens the card when the designer asks for it, with the "so close" description.</summary>
    public void LevelLost()
    {
        if (!openOnLevelLost || pending || opened) return;
        lostOpening = true;
        OpenAfterDelay();
    }

    /// <summary>The card has opened, by this or by anything else (a button): it is not opened again.</summary>
    public void CardOpened() => opened = true;

    protected override void OnUpdate()
    {
        if (opened) return;
        if (waitingForClear)
        {
            waited += Time.DeltaTime;
            if (waited >= MostClearWaitSeconds) Open();
            return;
        }
        if (secondsBeforeEndCard <= 0f) return;
        played += Time.DeltaTime;
        if (played >= secondsBeforeEndCard) TimeUp();
    }

    // The time is up. A wave that is done but not yet cleared gets its clear screen first (the player
    // sees the rank, the host hears the level complete); anything else is cut short at once.
    private void TimeUp()
    {
        if (pending) return;
        var line = GameClearLineController.instance;
        if (line != null && line.InTally && GameManager.instance is { gameState: GameManager.GameState.Playing })
        {
            waitingForClear = true;
            waited = 0f;
            line.HurryClear(HurriedClearSeconds);
            return;
        }
        Open();
    }

    private void OpenAfterDelay()
    {
        if (pending || opened) return;
        pending = true;
        StartRoutine(OpenLater());
    }

    private IEnumerator OpenLater()
    {
        yield return new WaitSeconds(openDelay);
        Open();
    }

    private void Open()
    {
        if (opened) return;
        opened = true;
        var card = EndCardController.Instance!;
        if (lostOpening && lostDescriptionText.Length > 0 && card._EndCardDescriptionTextText is { } description)
            description.Text = lostDescriptionText;
        card.OpenEndCard();
    }
}
