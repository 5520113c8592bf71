using Whirlblade.Engine;
using Whirlblade.Game.Daily;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Ui;

/// <summary>
/// DAILY on the title: today's date, the player's rank once they have played, and PLAY or PRACTICE.
/// Without the server it says why and starts nothing; the day's seed is the server's alone.
/// </summary>
public sealed class DailyButton : Component
{
    [Required] public Button? button;
    [Required] public Text? status;

    private DailyRun Daily => DailyRun.Of(Engine);
    private string? logged;

    public DailyButton() => RegisterOperation(nameof(PlayDaily), PlayDaily);

    protected override void Start() => Daily.Refresh(GamesServiceController.online);

    protected override void Update()
    {
        // The server's answers reach the game on its own thread; on the title, here.
        GamesServiceController.online?.Deliver();
        var daily = Daily;
        status!.text = Status(daily);
        // Without a server nothing is logged: that is a game played offline, not a failure.
        if (daily.Status == DailyRun.State.Unavailable && daily.Why != DailyRun.NoServer && daily.Detail != logged)
            Log.Write("daily: " + (logged = daily.Detail));
    }

    /// <summary>Starts today's run (its ticket and ghost first), or, while the server is out of reach, asks it again.</summary>
    public void PlayDaily()
    {
        var daily = Daily;
        if (daily.Status != DailyRun.State.Ready)
        {
            if (daily.Status == DailyRun.State.Unavailable) daily.Refresh(GamesServiceController.online);
            return;
        }
        daily.Start(GamesServiceController.online, PlayerSettings.Current.ghost, () => Engine.Scenes.LoadScene(1));
    }

    /// <summary>The line under DAILY for the state the daily run is in.</summary>
    public static string Status(DailyRun daily) => daily.Status switch
    {
        DailyRun.State.Ready when daily.Info is { } i => i.Date + (i.Rank is { } r ? $"  RANK {r}" : "") + (i.NextIsRanked ? "  PLAY" : "  PRACTICE"),
        DailyRun.State.Starting => (daily.Info?.Date ?? "") + "  STARTING...",
        DailyRun.State.Unavailable => daily.Why ?? DailyRun.NoServer,
        _ => "ASKING THE SERVER...",
    };
}
