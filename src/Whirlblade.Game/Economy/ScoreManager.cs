using System.Globalization;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Economy;

/// <summary>
/// The run's score (class-wide <see cref="Score"/>): shown on the score display, and kept every frame in
/// the stored top three <c>First</c>, <c>Second</c>, <c>Third</c>. The run is one entry of that table:
/// it climbs past the stored scores it beats, which each move down one place, so no earlier score is
/// lost and the run never stands in the table twice.
/// </summary>
public sealed class ScoreManager : Component
{
    private static readonly string[] TableKeys = { PrefKeys.First, PrefKeys.Second, PrefKeys.Third };

    /// <summary>The run's score; only the death menu's continue sets it back to 0.</summary>
    public static int Score { get => GameWorld.Current.score; set => GameWorld.Current.score = value; }

    /// <summary>Kills since the play scene loaded (the replay's result; not shown in play).</summary>
    internal static int KillsThisRun { get => GameWorld.Current.killsThisRun; set => GameWorld.Current.killsThisRun = value; }

    public int topScore, secondScore, thirdScore;
    [Required] public Text? score;
    [Required] public Text? yourFinalScore;
    [Required] public GameObject? doubleScore;
    /// <summary>Whether this run's score (above 0) has a place among the three best.</summary>
    public bool runEntersTable;
    /// <summary>Whether this run's score (above 0) beats every score stored before it: the death screens say "NEW BEST!".</summary>
    public bool runBeatsBest;

    // The stored table as it was before this run wrote to it: the entries the run moves past.
    private readonly List<int> tableBeforeRun = new(3);
    private bool tableRead;
    // The store's count of resets when the table was read: after a RESET this run writes no more scores,
    // the table it read is gone and its own score ended before the reset.
    private int resetsWhenRead;
    // The run's entry only climbs: the continue that clears Score for the next run must not pull it down.
    private int runEntry;

    public ScoreManager()
    {
        RegisterOperation(nameof(AddScore), AddScore);
        RegisterOperation(nameof(YourScore), YourScore);
    }

    /// <summary>One kill: 1 point, or 2 with the double-score upgrade of this run.</summary>
    public void AddScore()
    {
        KillsThisRun++;
        if (Prefs.GetInt(PrefKeys.DoubleScore) == 0) Score += 1;
        if (Prefs.GetInt(PrefKeys.DoubleScore) == 1) Score += 2;
        if (score != null) score.SetNumber(Score);
    }

    public void YourScore()
    {
        if (yourFinalScore != null) yourFinalScore.SetNumber(Score);
    }

    protected override void Start()
    {
        int flag = Prefs.GetInt(PrefKeys.DoubleScore);
        if (doubleScore != null)
        {
            if (flag == 1) doubleScore.SetActive(true);
            else if (flag == 0) doubleScore.SetActive(false);
        }
        ReadTable();
    }

    private void ReadTable()
    {
        if (tableRead) return;
        tableRead = true;
        resetsWhenRead = Prefs.DeleteAllCount;
        // A place is an entry only when its key is stored: a fresh store has an empty table.
        foreach (var key in TableKeys)
        {
            if (!Prefs.HasKey(key)) break;
            tableBeforeRun.Add(Prefs.GetInt(key));
        }
    }

    protected override void Update()
    {
        ReadTable();
        int s = Score;
        if (yourFinalScore != null) yourFinalScore.SetNumber(s); // its string is made when it is shown
        if (Prefs.DeleteAllCount != resetsWhenRead) return;
        runEntry = Math.Max(runEntry, s);
        // The run sits below every earlier entry it has not passed (a tie does not pass).
        int place = 0;
        while (place < tableBeforeRun.Count && tableBeforeRun[place] >= runEntry) place++;
        // A run without points takes an empty table's first place (a fresh store shows 0 as its best)
        // but fills no empty place below earlier scores.
        bool enters = place < TableKeys.Length && (runEntry > 0 || tableBeforeRun.Count == 0);
        runEntersTable = enters && runEntry > 0;
        runBeatsBest = runEntry > 0 && (tableBeforeRun.Count == 0 || runEntry > tableBeforeRun[0]);
        if (enters)
        {
            for (int i = place; i < TableKeys.Length; i++)
            {
                int value;
                if (i == place) value = runEntry;
                else if (i - 1 < tableBeforeRun.Count) value = tableBeforeRun[i - 1];
                else break;
                Prefs.SetInt(TableKeys[i], value);
                if (i == 0) topScore = value;
                else if (i == 1) secondScore = value;
                else thirdScore = value;
            }
        }
    }

    internal static string Format(int value) => NumberText.Of(value); // set every frame: shared texts, no allocation
}
