using Whirlblade.Game.Core;

namespace Whirlblade.Game.Goals;

/// <summary>What a goal counts in one run.</summary>
public enum GoalMeasure { Seconds, Kills, Crates, Gold, Wave, Level }

/// <summary>
/// One goal: reached once a run's <see cref="Measure"/> comes to <see cref="Target"/> (with
/// <see cref="Character"/>, only a run with that character counts). The id is what the goals file keeps.
/// </summary>
public sealed record Goal(string Id, string Title, GoalMeasure Measure, int Target, string? Character = null)
{
    /// <summary>How far a run came toward this goal (0 for a run with another character).</summary>
    public int Progress(in RunProgress run) => Character != null && Character != run.Character ? 0 : Measure switch
    {
        GoalMeasure.Seconds => run.Seconds,
        GoalMeasure.Kills => run.Kills,
        GoalMeasure.Crates => run.Crates,
        GoalMeasure.Gold => run.Gold,
        GoalMeasure.Wave => run.Wave,
        _ => run.Level,
    };

    /// <summary>"34/50", or "1:12/2:00" for time.</summary>
    public string ProgressText(int value) => Measure == GoalMeasure.Seconds
        ? Ui.RunStats.Clock(Math.Min(value, Target)) + "/" + Ui.RunStats.Clock(Target)
        : Math.Min(value, Target) + "/" + Target;

    /// <summary>The goals, in the order GAME OVER lists them.</summary>
    public static readonly Goal[] All =
    {
        new("survive-60", "SURVIVE 1:00", GoalMeasure.Seconds, 60),
        new("survive-300", "SURVIVE 5:00", GoalMeasure.Seconds, 300),
        new("kills-50", "50 KILLS IN A RUN", GoalMeasure.Kills, 50),
        new("kills-150", "150 KILLS IN A RUN", GoalMeasure.Kills, 150),
        new("crates-5", "5 CRATES IN A RUN", GoalMeasure.Crates, 5),
        new("wave-10", "REACH WAVE 10", GoalMeasure.Wave, 10),
        new("gold-20", "20 GOLD IN A RUN", GoalMeasure.Gold, 20),
        new("level-10", "REACH LEVEL 10", GoalMeasure.Level, 10),
        new("knight-120", "2:00 AS THE KNIGHT", GoalMeasure.Seconds, 120, PrefKeys.IsKnightActive),
        new("wizard-120", "2:00 AS THE WIZARD", GoalMeasure.Seconds, 120, PrefKeys.IsWizardActive),
        new("elf-120", "2:00 AS THE ELF", GoalMeasure.Seconds, 120, PrefKeys.IsElfActive),
        new("phantom-120", "2:00 AS THE PHANTOM", GoalMeasure.Seconds, 120, PrefKeys.IsPhantomActive),
    };
}

/// <summary>What one run has come to so far; <see cref="Character"/> is the active character's stored key.</summary>
public readonly record struct RunProgress(int Seconds, int Kills, int Crates, int Gold, int Wave, int Level, string? Character);
