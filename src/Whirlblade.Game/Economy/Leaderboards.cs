/*
 * Copies the best score stored under First into a text, every frame and whenever the registered
 * operation runs; while nothing is stored, the text and topScore stay as they were.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Economy;

/// <summary>Shows the stored best score on whatever screen it sits.</summary>
public sealed class Leaderboards : Component
{
    [Required] public Text? highscore1;
    public int topScore;

    public Leaderboards() => RegisterOperation(nameof(Leaderboard), Leaderboard);

    protected override void Update() => Leaderboard();

    public void Leaderboard()
    {
        if (!Prefs.HasKey(PrefKeys.First)) return;
        topScore = Prefs.GetInt(PrefKeys.First);
        highscore1!.text = ScoreManager.Format(topScore);
    }
}
