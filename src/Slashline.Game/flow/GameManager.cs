/*
 * Moves a run between its states and swaps the screens to match, while LevelManager does the level
 * work. The first frame loads the current level; LevelManager.LoadLevel sets the row up and then
 * calls back into StartGame, which opens play. LevelManager.GameClear and GameOver later report
 * the end through OnLevelCompleted and EndGame, and both act only while the state is Playing. The
 * clear screen's buttons and the retry button lead back into LevelManager, whose load ends in
 * StartGame again.
 */
using System.Collections;
using System.Globalization;
using Slashline.Game.Services;

namespace Slashline.Game.Flow;

/// <summary>
/// The game's state and its four screens: starts analytics and the first level, shows the play,
/// clear and game-over screens, fills the clear screen (title, score, rank, badge, sound) and wires
/// the retry and next-level buttons. Sends one progression event per level start, failure and completion.
/// </summary>
public sealed class GameManager : Behaviour, ITrackingAuthorizationListener
{
    /// <summary>
    /// Playing is the only state from which a level can be won or lost. LevelManager compares the
    /// state before and after reporting an end, and raises its cleared or lost event only if the
    /// change took place.
    /// </summary>
    public enum GameState
    {
        Ready,
        Tutorial,
        Playing,
        GameOver,
        Completed,
    }

    public static GameManager? instance;

    public SceneObject gameStartUI = null!;
    public SceneObject gamePlayUI = null!;
    public SceneObject gameClearUI = null!;
    public SceneObject gameOverUI = null!;
    public SceneObject gameClearEffect = null!;
    public SceneObject? playableAdPointer;
    public Button playButton = null!;
    public Button nextLevelButton = null!;
    public Button retryButton = null!;
    public RichText gameOverUITitleText = null!;
    public UIText gameClearUITitleText = null!;
    public UIText gameScoreText = null!;
    public UIText gameRankText = null!;
    public SceneObject gameBadgeNormal = null!;
    public SceneObject gameBadgeMaster = null!;
    public RichText gameBadgeNormalText = null!;
    public AudioClip gameClearSound = null!;
    public AudioClip gameClearSound2 = null!;
    private AudioSource audioSource = null!;
    [RuntimeState] public GameState gameState;

    /// <summary>After the player has recorded its start pose, which the first load restores.</summary>
    public override int FirstFrameOrder => 0;

    protected override void OnCreate()
    {
        ClaimInstance(ref instance);
        gameStartUI.SetActive(false);
        gamePlayUI.SetActive(false);
        gameClearUI.SetActive(false);
        gameOverUI.SetActive(false);
    }

    /// <summary>
    /// Ready has to be set before LoadLevel, because that call runs through to StartGame and leaves
    /// the state at Playing. Set afterwards, Ready would make EndGame and OnLevelCompleted ignore
    /// the level's end.
    /// </summary>
    protected override void OnFirstFrame()
    {
        // A duplicate waiting for its removal must not load a level.
        if (instance != this) return;
        if (Platform.Current == RuntimePlatform.IOS) Analytics.RequestTrackingAuthorization(this);
        else Analytics.Initialize();
        audioSource = GetComponent<AudioSource>()!;
        gameState = GameState.Ready;
        LevelManager.instance!.LoadLevel(LevelManager.instance.currentLevelIndex);
        retryButton.OnClick.AddListener(RetryGame);
        nextLevelButton.OnClick.AddListener(LoadNextLevel);
    }

    public void PrepareGame() => gameState = GameState.Ready;

    /// <summary>
    /// Needs LevelManager.currentLevel to be set already, since the progression name is read from
    /// it; LoadLevel assigns the row first and calls this near its end.
    /// </summary>
    public void StartGame()
    {
        gameState = GameState.Playing;
        gameStartUI.SetActive(false);
        gamePlayUI.SetActive(true);
        if (playableAdPointer != null && playableAdPointer.Exists) playableAdPointer.SetActive(true);
        Analytics.AddProgressionEvent(ProgressionStatus.Start, ProgressionName());
    }

    /// <summary>
    /// Leaving Playing on the first call makes further losses in the same run return early, so one
    /// failed level sends one Fail event.
    /// </summary>
    public void EndGame(bool isWin)
    {
        if (gameState != GameState.Playing) return;
        HandleGameOver();
        Analytics.AddProgressionEvent(ProgressionStatus.Fail, ProgressionName());
    }

    /// <summary>
    /// A completion that arrives after the level was lost finds GameOver here and is dropped, so
    /// the game-over screen stays and no Complete event is sent.
    /// </summary>
    public void OnLevelCompleted()
    {
        if (gameState != GameState.Playing) return;
        HandleGameCompleted();
        Analytics.AddProgressionEvent(ProgressionStatus.Complete, ProgressionName());
    }

    private void HandleGameOver()
    {
        Log.Info("HandleGameOver");
        gameState = GameState.GameOver;
        gamePlayUI.SetActive(false);
        gameOverUI.SetActive(true);
        gameOverUITitleText.Text = "Level " + LevelTitleNumber();
    }

    private void HandleGameCompleted()
    {
        Log.Info("HandleGameCompleted");
        gameState = GameState.Completed;
        // Null when nobody has asked the scene for this system, in which case nothing is raised.
        // The state is already Completed when listeners run.
        Scene?.FindSystem<LevelEvents>()?.RaiseLevelCompleted();
        StartRoutine(GameClearEffect());
    }

    private IEnumerator GameClearEffect()
    {
        // The play screen (the wave's tally) stays up until the clear screen takes over in the same
        // frame: hidden a frame early, the picture flashed bare between the two.
        yield return null;

        var levels = LevelManager.instance!;
        gamePlayUI.SetActive(false);
        gameClearUI.SetActive(true);
        gameClearUITitleText.Text = "Level " + LevelTitleNumber();
        gameScoreText.Text = levels.score.ToString(CultureInfo.InvariantCulture);
        string rank = levels.GetRank();
        gameRankText.Text = "Rank " + rank;
        // Both badges are set in either branch because the previous clear's choice is still in
        // place. A score of 720 ranks A, which shows the normal badge with "Pro"; 1000 or more
        // ranks S and shows the master badge.
        if (rank == "S")
        {
            gameBadgeNormal.SetActive(false);
            gameBadgeMaster.SetActive(true);
            audioSource.PlayOneShot(gameClearSound2);
        }
        else
        {
            gameBadgeNormal.SetActive(true);
            gameBadgeMaster.SetActive(false);
            gameBadgeNormalText.Text = rank switch
            {
                "A" => "Pro",
                "B" => "Elite",
                _ => "Rookie",
            };
            audioSource.PlayOneShot(gameClearSound);
        }
    }

    private void LoadNextLevel()
    {
        Log.Info("Loading next level...");
        gamePlayUI.SetActive(true);
        gameClearUI.SetActive(false);
        gameClearEffect.SetActive(false);
        // Advances the index, wrapping to 0 after the last row, then resets and loads, so
        // StartGame has already run when this returns.
        LevelManager.instance!.GoToNextLevel();
    }

    private void RetryGame()
    {
        Log.Info("Retrying game...");
        gamePlayUI.SetActive(true);
        gameOverUI.SetActive(false);
        gameClearUI.SetActive(false);
        gameClearEffect.SetActive(false);
        // The reset must come before the load: it stops LevelManager's routines and clears the
        // spawned enemies, so in the other order it would stop the new level's spawns.
        LevelManager.instance!.ResetLevel();
        LevelManager.instance.LoadLevel(LevelManager.instance.currentLevelIndex);
    }

    /// <summary>
    /// Counts the row's position from 1, independent of its levelNumber: index 2 shows as 3
    /// whatever that row holds. ProgressionName uses levelNumber instead.
    /// </summary>
    private static string LevelTitleNumber() => (LevelManager.instance!.currentLevelIndex + 1).ToString(CultureInfo.InvariantCulture);

    private static string ProgressionName() => "Level_" + LevelManager.instance!.currentLevel.levelNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Each answer starts analytics, since on iOS OnFirstFrame only asks for authorization and
    /// leaves the start to these callbacks.
    /// </summary>
    public void OnTrackingNotDetermined() => Analytics.Initialize();
    public void OnTrackingRestricted() => Analytics.Initialize();
    public void OnTrackingDenied() => Analytics.Initialize();
    public void OnTrackingAuthorized() => Analytics.Initialize();
}
