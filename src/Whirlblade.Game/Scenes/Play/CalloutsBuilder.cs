using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Goals;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>The HUD's call-out lines (waves, milestones, goals), the run's clock under the score, and GAME OVER's list of goals.</summary>
public static class CalloutsBuilder
{
    /// <summary>GAME OVER's list of goals, right of its box, reference pixels.</summary>
    public static readonly Vector2 GoalsPanelSize = new(440, 600);
    public const float GoalRowStep = 38;
    public static readonly Color GoalReachedColor = Color.Hex("#8fe07a");
    /// <summary>Run seconds the clock calls out.</summary>
    public static readonly float[] ClockMilestones = { 60f, 120f, 300f };

    /// <summary>The call-out lines in the upper middle of the HUD, the goals and the clock; hands on the HUD's line and the goal tracker.</summary>
    internal static (Callout hudCallout, GoalTracker goalTracker) Build(PlayKit kit, GameObject hud, RunStats stats, GameObject deathMenu)
    {
        var art = kit.Art;
        var line = UiFactory.Label(hud, "CalloutText", "", new LabelStyle(44) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(700, 56)));
        var hudCallout = line.gameObject.AddComponent<Callout>();
        hudCallout.label = line;

        // The goals show what lies outside the run (their own file): under the tracker, which the run's snapshot leaves out.
        var goals = hud.CreateChild("Goals");
        var goalTracker = goals.AddComponent<GoalTracker>();
        goalTracker.stats = stats;
        goalTracker.calloutColor = GoalReachedColor;
        var goalLine = UiFactory.Label(goals, "GoalCalloutText", "", new LabelStyle(26) { Color = GoalReachedColor },
            new UiRect(new Vector2(0.5f, 0.2f), new Vector2(20, -54), new Vector2(600, 34)));
        var badge = UiFactory.Picture(goals, "GoalBadge", art.GoalBadge, new Vector2(0.5f, 0.2f), new Vector2(-300, -54), new Vector2(34, 34));
        var goalCalloutObject = goals.CreateChild("GoalCallout");
        var goalCallout = goalCalloutObject.AddComponent<Callout>();
        goalCallout.label = goalLine;
        goalCallout.badge = badge;
        goalTracker.callout = goalCallout;
        goalTracker.panel = BuildGoalsPanel(kit, deathMenu);

        var clockText = UiFactory.Label(hud, "RunClockText", "0:00", new LabelStyle(30) { Align = TextAlign.Left },
            new UiRect(new Vector2(0f, 0f), new Vector2(28, 92), new Vector2(160, 34)));
        var clock = clockText.gameObject.AddComponent<RunClock>();
        clock.stats = stats;
        clock.label = clockText;
        clock.callout = hudCallout;
        clock.milestones = ClockMilestones;
        clock.calloutColor = UiFactory.TextColor;
        return (hudCallout, goalTracker);
    }

    /// <summary>GAME OVER's goals: to the right of its box, a row per goal with its badge and progress.</summary>
    private static GoalsPanel BuildGoalsPanel(PlayKit kit, GameObject deathMenu)
    {
        var art = kit.Art;
        float x = DeathScreensBuilder.DeathBoxOffsetX + DeathScreensBuilder.DeathBoxSize.X / 2 + 8 + GoalsPanelSize.X / 2;
        var box = UiFactory.Panel(deathMenu, "GoalsBox", GoalsPanelSize, new Vector2(x, 0));
        var panel = box.AddComponent<GoalsPanel>();
        panel.title = UiFactory.Label(box, "GoalsTitle", "GOALS", new LabelStyle(32) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(360, 40)));
        panel.reachedBadge = art.GoalBadge;
        panel.openBadge = art.GoalBadgeDark;
        panel.textColor = UiFactory.TextColor;
        panel.dimColor = UiFactory.DimColor;
        panel.reachedColor = GoalReachedColor;
        panel.newColor = UiFactory.AccentColor;
        var topLeft = new Vector2(0f, 0f);
        // Rows from the top-left corner (the anchor is the pivot): the badge, the goal, its progress.
        for (int i = 0; i < Goal.All.Length; i++)
        {
            float y = 92 + i * GoalRowStep;
            panel.badges.Add(UiFactory.Picture(box, "GoalBadge" + i, art.GoalBadgeDark, topLeft, new Vector2(26, y), new Vector2(28, 28)));
            panel.titles.Add(UiFactory.Label(box, "GoalTitle" + i, "", new LabelStyle(16) { Align = TextAlign.Left },
                new UiRect(topLeft, new Vector2(64, y + 4), new Vector2(250, 22))));
            panel.progress.Add(UiFactory.Label(box, "GoalProgress" + i, "", new LabelStyle(16) { Align = TextAlign.Right, Color = UiFactory.DimColor },
                new UiRect(topLeft, new Vector2(314, y + 4), new Vector2(104, 22))));
        }
        return panel;
    }
}
