using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Ui;

/// <summary>
/// What the run was, for the death popup and GAME OVER: time survived (scaled seconds from the play
/// scene's load to the killing hit, as the run's replay counts them), kills, score, the gold of this run, whether the
/// score beat the best before it, and what the gold is short of the next good.
/// Recorded once, when the player is first marked dead (the gold of the run is cleared later, on the
/// way from the popup to the death menu); only the next good's line goes on following the wallet and
/// the purchases, so that it is right again when the death menu comes back from the shop.
/// </summary>
public sealed class RunStats : Component
{
    /// <summary>Enemies killed in this run; the play scene's load starts it again at 0.</summary>
    public static int kills { get => GameWorld.Current.runStatsKills; set => GameWorld.Current.runStatsKills = value; }

    public Player? player;
    public ScoreManager? scoreManager;
    /// <summary>The popup's line (time, kills, score) and GAME OVER's (time, kills, gold): each screen shows what it lacks.</summary>
    public Text? popupLine, deathMenuLine;
    public List<GameObject> newBestBadges = new();
    /// <summary>The death screens' line about the next good ("35 G to the Wizard").</summary>
    public List<Text> nextGoodLines = new();

    /// <summary>The clock when the play scene was built (the builder sets it).</summary>
    public float runStartTime;
    public float secondsSurvived;
    public int killsThisRun, scoreThisRun, goldThisRun;
    public bool newBest;
    public bool recorded;

    public static void CountKill() => kills++;

    protected override void Awake() => kills = 0;

    protected override void Start()
    {
        foreach (var badge in newBestBadges) badge.SetActive(false);
    }

    protected override void Update()
    {
        if (recorded)
        {
            // The next good follows the wallet and the purchases: a buy in the shop changes the line
            // the death menu shows when it comes back.
            ShowNextGood();
            return;
        }
        if (player == null || !player.isDead) return;
        secondsSurvived = SecondsSurvived(player, runStartTime, Time.time);
        Record();
    }

    private void Record()
    {
        recorded = true;
        killsThisRun = kills;
        scoreThisRun = ScoreManager.Score;
        goldThisRun = GoldScript.goldThisRun;
        // NEW BEST beside BEST means above every earlier score, not a place in the top three.
        newBest = scoreManager != null && scoreManager.runBeatsBest;
        ShowNextGood();
        string time = Clock(secondsSurvived);
        if (popupLine != null) popupLine.text = $"TIME {time}   KILLS {killsThisRun}   SCORE {scoreThisRun}";
        if (deathMenuLine != null) deathMenuLine.text = $"TIME {time}   KILLS {killsThisRun}   GOLD {goldThisRun}";
        foreach (var badge in newBestBadges) badge.SetActive(newBest);
    }

    // The gold and the good the next-good lines were last made for (null: not made yet): the line is made
    // again only when either changes. A cache of what the lines show: neither copied nor in the snapshot.
    private readonly record struct NextGoodShown(int Gold, ShopGoods? Goods);
    [NotCopied] private NextGoodShown? nextGoodShown;

    private void ShowNextGood()
    {
        int level = player != null ? player.Player_Level : 0;
        var now = new NextGoodShown(ShopManager.goldAmount, NextGood.Of(Prefs, level));
        if (nextGoodShown == now) return;
        nextGoodShown = now;
        string nextGood = NextGood.Line(Prefs, now.Gold, level);
        foreach (var line in nextGoodLines) line.text = nextGood;
    }

    /// <summary>
    /// The one definition of a run's time survived, for the death screens and the replay: from the
    /// play scene's load to the killing hit (the dying half second after it does not count), or to
    /// <paramref name="now"/> while no hit has killed the player.
    /// </summary>
    public static float SecondsSurvived(Player? player, float runStartTime, float now) =>
        (player != null && player.killingHitTime >= 0 ? player.killingHitTime : now) - runStartTime;

    /// <summary>Whole seconds as m:ss (h:mm:ss from an hour on).</summary>
    public static string Clock(float seconds)
    {
        int s = (int)MathF.Floor(MathF.Max(0f, seconds));
        return s >= 3600 ? $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}" : clockTexts.Of(s);
    }

    // The first hour's m:ss texts, ten minutes of them at a time: the HUD's clock allocates nothing per second.
    private static readonly TextTable clockTexts = new(3600, 600, static s => $"{s / 60}:{s % 60:00}");
}
