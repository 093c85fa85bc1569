using System.Numerics;
using Slashline.Game.AdShell;
using Slashline.Game.Combat;
using Slashline.Game.Flow;

namespace Slashline.Game.Host;

/// <summary>
/// Plays the game as a person at the screen would, through the primary pointer only. During play it
/// keeps the pointer held and drags it toward where the sword has to be to meet the next enemy or beam
/// (dragging moves the player along the drag's direction), and steers clear of bombs when it can. On
/// the clear screen it waits a moment, then clicks the Next Level button where it is drawn (on the
/// game-over screen, Retry). When the
/// end card opens it looks at it a moment and presses its call to action once.
/// </summary>
public sealed class AutoplayBot : IFrameDriver
{
    /// <summary>Pixels the pointer moves per 60 fps frame while steering: above the drag threshold of five pixels.</summary>
    public const float DragStep = 9f;
    /// <summary>Seconds the bot looks at the clear screen before it presses Next Level.</summary>
    public const float ClearScreenPause = 2f;
    /// <summary>Seconds the bot looks at the end card before it presses the call to action.</summary>
    public const float EndCardPause = 2f;
    /// <summary>World units the sword keeps between itself and a bomb it avoids.</summary>
    public const float BombClearance = 1.25f;

    private Vector2 pointer;
    private bool held;
    private bool pointerPlaced;
    private float clearScreenSince = -1f;
    private int clickPhase;
    private EndCardController? watchedCard;
    private float cardOpenSince = -1f;
    private int ctaPhase;
    private bool counted;

    /// <summary>Levels whose clear screen the bot has left through Next Level.</summary>
    public int LevelsAdvanced { get; private set; }

    public void BeforeFrame(Scene scene)
    {
        var game = GameManager.instance;
        if (game == null || !game.Exists) return;
        var input = scene.Input;
        if (!pointerPlaced)
        {
            pointer = new Vector2(scene.Screen.Width * 0.5f, scene.Screen.Height * 0.35f);
            pointerPlaced = true;
        }

        WatchEndCard(scene);
        if (cardOpenSince >= 0f)
        {
            // The ad has reached its end: nothing but the card is left to press.
            Release(input);
            if (ctaPhase < 2 && scene.Clock.GameTime - cardOpenSince >= EndCardPause && watchedCard!._CTAButton is { } cta)
                ctaPhase = Click(input, ScreenCentreOf(scene, cta), ctaPhase);
            return;
        }

        switch (game.gameState)
        {
            case GameManager.GameState.Playing:
                clearScreenSince = -1f;
                clickPhase = 0;
                counted = false;
                Play(scene, input);
                break;
            case GameManager.GameState.Completed:
                Release(input);
                if (!game.gameClearUI.ActiveInHierarchy) break;
                if (clearScreenSince < 0f) clearScreenSince = scene.Clock.GameTime;
                if (scene.Clock.GameTime - clearScreenSince >= ClearScreenPause) ClickButton(scene, input, game.nextLevelButton);
                break;
            case GameManager.GameState.GameOver:
                // A lost level: look at the game-over screen a moment, then press its Retry.
                Release(input);
                if (!game.gameOverUI.ActiveInHierarchy) break;
                if (clearScreenSince < 0f) clearScreenSince = scene.Clock.GameTime;
                if (scene.Clock.GameTime - clearScreenSince >= ClearScreenPause
                    && game.gameOverUI.Find("Retry")?.GetComponent<Button>() is { } retry)
                    ClickButton(scene, input, retry, advances: false);
                break;
            default:
                Release(input);
                break;
        }
    }

    private void Play(Scene scene, InputState input)
    {
        var player = PlayerController.instance;
        var sword = SwordController.instance;
        if (player == null || !player.Exists || sword == null || !sword.Exists) return;

        // Keep the pointer inside the screen: lift it and put it back at the middle when it nears an edge.
        float margin = 40f;
        if (held && (pointer.X < margin || pointer.X > scene.Screen.Width - margin || pointer.Y < margin || pointer.Y > scene.Screen.Height - margin))
        {
            Release(input);
            pointer = new Vector2(scene.Screen.Width * 0.5f, scene.Screen.Height * 0.35f);
            input.PointerMove(pointer);
            return;
        }
        if (!held)
        {
            input.PointerDown(pointer);
            held = true;
            return;
        }

        var swordPos = sword.Transform.Position;
        var current = new Vector2(swordPos.X, swordPos.Y);
        var goal = ChooseGoal(current, swordPos.Z);
        var delta = goal - current;
        if (delta.Length() < 0.06f) return;
        pointer += Vector2.Normalize(delta) * (DragStep * FrameScale(scene));
        input.PointerMove(pointer);
    }

    // The drag step is a 60 fps frame's: a longer frame drags further, so the pointer keeps its speed
    // in pixels per second (the last frame's length stands for the coming one's).
    private static float FrameScale(Scene scene)
    {
        float dt = scene.Clock.FrameDelta;
        return dt > 0f ? dt / ReferenceFrame : 1f;
    }

    private const float ReferenceFrame = 1f / 60f;

    /// <summary>Where the sword's centre should be (world x, y): on the next enemy to arrive, away from bombs.</summary>
    private static Vector2 ChooseGoal(Vector2 current, float swordZ)
    {
        var levels = LevelManager.instance;
        // With nothing to meet, back toward the middle of the track, where the next enemy is nearest.
        var rest = Vector2.Lerp(current, Home, 0.5f);
        if (levels == null || !levels.Exists) return current;

        EnemyController? target = null;
        float targetTime = float.MaxValue;
        foreach (var o in levels.spawnedEnemies)
        {
            if (o == null || !o.Exists) continue;
            var e = o.GetComponent<EnemyController>();
            if (e == null || e.IsHit || e.IsBounced || e.moveForwardSpeed <= 0f || o.Tag == GameTags.Bomb) continue;
            float t = (o.Transform.Position.Z - swordZ) / e.moveForwardSpeed;
            if (t < -0.05f) continue;
            if (t < targetTime) { targetTime = t; target = e; }
        }
        var goal = target == null ? rest : Flat(target.Transform.Position);

        foreach (var o in levels.spawnedEnemies)
        {
            if (o == null || !o.Exists || o.Tag != GameTags.Bomb) continue;
            var e = o.GetComponent<EnemyController>();
            if (e == null || e.IsHit || e.moveForwardSpeed <= 0f) continue;
            float t = (o.Transform.Position.Z - swordZ) / e.moveForwardSpeed;
            if (t < -0.1f || t > MathF.Min(targetTime + 0.4f, 1.6f)) continue;
            var bomb = Flat(o.Transform.Position);
            var away = goal - bomb;
            if (away.Length() >= BombClearance) continue;
            if (away.LengthSquared() < 1e-6f) away = current - bomb;
            if (away.LengthSquared() < 1e-6f) away = Vector2.UnitX;
            goal = bomb + Vector2.Normalize(away) * BombClearance;
        }
        return goal;
    }

    private static readonly Vector2 Home = new(0f, 1.2f);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void Release(InputState input)
    {
        if (!held) return;
        input.PointerUp(pointer);
        held = false;
    }

    private void WatchEndCard(Scene scene)
    {
        var card = EndCardController.Instance;
        if (card == null || card == watchedCard || !card.Exists) return;
        watchedCard = card;
        card.EndCardOpenedEvent.AddListener(() => cardOpenSince = scene.Clock.GameTime);
    }

    // A click where the button is drawn: press on one frame, release on the next.
    private void ClickButton(Scene scene, InputState input, Button button, bool advances = true)
    {
        if (!button.SceneObject.ActiveInHierarchy) return;
        clickPhase = Click(input, ScreenCentreOf(scene, button), clickPhase);
        if (advances && clickPhase == 2 && !counted)
        {
            counted = true;
            LevelsAdvanced++;
        }
    }

    private static int Click(InputState input, Vector2 at, int phase)
    {
        if (phase == 0) input.PointerDown(at);
        else if (phase == 1) input.PointerUp(at);
        return Math.Min(phase + 1, 2);
    }

    private static Vector2 ScreenCentreOf(Scene scene, Button button)
    {
        int w = scene.Screen.Width, h = scene.Screen.Height;
        var o = button.SceneObject;
        var canvas = UILayout.CanvasOf(o)!;
        var centre = Vector2.Transform(UILayout.LocalRectOf(o, w, h).Center, UILayout.ToCanvas(o, w, h));
        // A screen-space canvas's layout units are scaled pixels with the origin at the bottom-left, as the pointer's are.
        return centre * canvas.ScaleFactor(w, h);
    }
}
