using System.Globalization;
using Slashline.Game.Flow;

namespace Slashline.Game.UI;

/// <summary>
/// The wave's tally, counted up under the wave banner while the clear line waits out its seconds:
/// enemies struck of those that came, the best combo and the accuracy. Bound by the scene to the
/// sword's <c>comboRaised</c> (a hit), the clear line's <c>waveDone</c> (start counting) and the level
/// manager's <c>levelStarted</c> (a new tally).
/// </summary>
public sealed class WaveTally : Behaviour
{
    public UIText? hitsText;
    public UIText? bestComboText;
    public UIText? accuracyText;
    /// <summary>The three in one short row, for a banner.</summary>
    public UIText? compactText;
    [Limits(0.1f, 7f), Tooltip("Seconds the numbers take to count up.")]
    public float countSeconds = 1.6f;

    [RuntimeState] private int hits;
    [RuntimeState] private int bestCombo;
    [RuntimeState] private int enemies;
    [RuntimeState] private float counted = -1f;

    public int Hits => hits;
    public int BestCombo => bestCombo;

    /// <summary>A hit raised the combo to <paramref name="combo"/>.</summary>
    public void Hit(int combo)
    {
        hits++;
        bestCombo = Math.Max(bestCombo, combo);
    }

    /// <summary>A new level: a new tally, nothing shown.</summary>
    public void LevelStarted()
    {
        hits = 0;
        bestCombo = 0;
        counted = -1f;
    }

    /// <summary>The wave is done: count up what it came to.</summary>
    public void WaveDone()
    {
        var levels = LevelManager.instance;
        enemies = levels == null ? hits : Math.Max(1, levels.GetMaxEnemyCount() - levels.currentLevel.enemyBombSpawnNum);
        counted = 0f;
        Write(0f);
    }

    protected override void OnUpdate()
    {
        if (counted < 0f || counted >= countSeconds) return;
        counted = MathF.Min(countSeconds, counted + Time.DeltaTime);
        float t = counted / countSeconds;
        Write(1f - (1f - t) * (1f - t));
    }

    private void Write(float share)
    {
        int struck = Math.Min(hits, enemies);
        var c = CultureInfo.InvariantCulture;
        if (hitsText != null) hitsText.Text = "HITS " + ((int)MathF.Round(struck * share)).ToString(c) + " / " + enemies.ToString(c);
        if (bestComboText != null) bestComboText.Text = "BEST COMBO " + ((int)MathF.Round(bestCombo * share)).ToString(c);
        int accuracy = (int)MathF.Round(100f * struck / enemies * share);
        if (accuracyText != null) accuracyText.Text = "ACCURACY " + accuracy.ToString(c) + "%";
        if (compactText != null)
            compactText.Text = ((int)MathF.Round(struck * share)).ToString(c) + "/" + enemies.ToString(c) + " HITS  BEST x"
                + ((int)MathF.Round(bestCombo * share)).ToString(c) + "  " + accuracy.ToString(c) + "%";
    }
}
