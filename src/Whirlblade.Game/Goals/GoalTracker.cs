using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Ui;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Goals;

/// <summary>
/// Follows the run toward the goals (<see cref="Goal.All"/>): a goal reached calls itself out with its
/// badge and is written to the goals file at once; at the run's end the best progress of each goal is
/// kept and GAME OVER's list shows it. A demo run on a scratch store keeps nothing.
/// </summary>
[NotInSnapshot]
public sealed class GoalTracker : Component
{
    /// <summary>Seconds a goal's call-out stays.</summary>
    public const float CalloutSeconds = 3f;

    [Required] public RunStats? stats;
    public WaveCallout? waves;
    public Callout? callout;
    public GoalsPanel? panel;
    public Color calloutColor = Color.White;
    public bool finished;
    public int cratesBroken;

    private GoalBook book = null!;
    private readonly List<SpriteShatter> crates = new();
    private readonly List<bool> crateWasBroken = new();
    private readonly List<Goal> newThisRun = new();
    private string? character;

    /// <summary>The book this run reads and writes.</summary>
    public GoalBook Book => book;

    protected override void Start()
    {
        bool keep = !Prefs.InScratch;
        book = GoalBook.Load(keep ? Engine.DataDirectory : null, Log.Write);
        character = Catalog.Characters.Select(c => c.Goods.ActiveKey).FirstOrDefault(k => Prefs.GetInt(k) == 1) ?? PrefKeys.IsKnightActive;
        foreach (var go in Engine.AllObjects)
            if (go.GetComponent<Crate>() != null && go.GetComponent<SpriteShatter>() is { } shatter)
            {
                crates.Add(shatter);
                crateWasBroken.Add(shatter.isShattered);
            }
        if (panel != null) panel.Show(book, newThisRun);
    }

    protected override void Update()
    {
        if (finished) return;
        CountCrates();
        var run = Current();
        bool dead = stats!.recorded;
        // A goal reached is kept at once; the rest of the progress at the run's end.
        bool save = dead;
        foreach (var goal in Goal.All)
        {
            bool wasReached = book.Reached(goal);
            if (!book.Offer(goal, goal.Progress(run)) || wasReached || !book.Reached(goal)) continue;
            newThisRun.Add(goal);
            save = true;
            if (callout != null && !dead) callout.Show("GOAL: " + goal.Title, CalloutSeconds, calloutColor, withBadge: true);
        }
        if (save) book.Save();
        if (!dead) return;
        finished = true;
        if (panel != null) panel.Show(book, newThisRun);
    }

    private void CountCrates()
    {
        for (int i = 0; i < crates.Count; i++)
        {
            bool broken = crates[i] != null && crates[i].isShattered;
            if (broken && !crateWasBroken[i]) cratesBroken++;
            crateWasBroken[i] = broken;
        }
    }

    /// <summary>The run so far; once the player is dead, the figures the death screens show.</summary>
    public RunProgress Current()
    {
        var s = stats!;
        var player = s.player;
        float seconds = s.recorded ? s.secondsSurvived : RunStats.SecondsSurvived(player, s.runStartTime, Time.time);
        int kills = s.recorded ? s.killsThisRun : RunStats.kills;
        int gold = s.recorded ? s.goldThisRun : GoldScript.goldThisRun;
        return new RunProgress((int)MathF.Floor(MathF.Max(0, seconds)), kills, cratesBroken, gold, waves != null ? waves.Wave : 0,
            player != null ? player.Player_Level : 0, character);
    }
}
