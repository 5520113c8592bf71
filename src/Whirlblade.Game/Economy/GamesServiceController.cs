using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Economy;

/// <summary>
/// The game's client of the games service: switches it on when created, signs the player in at first
/// activation, reports each death's score and opens the leaderboard screen from a button.
/// </summary>
public sealed class GamesServiceController : Component
{
    public bool connectedToGamesService;
    /// <summary>The in-game screen that the local service shows its leaderboard on.</summary>
    [Required] public LeaderboardPanel? leaderboardPanel;
    /// <summary>The HUD's call-out line, where a notice about the server is shown when the run starts (or when it arrives).</summary>
    public Ui.Callout? notices;
    public Color noticeColor = Color.White;
    public const float NoticeSeconds = 6f;

    /// <summary>The leaderboard server's client when the game has one (it lives as long as the program; see <see cref="GameSetup"/>).</summary>
    internal static OnlineGamesService? online { get => GameWorld.Current.online; set => GameWorld.Current.online = value; }

    private IGamesService? service;

    public GamesServiceController()
    {
        RegisterOperation(nameof(SignIn), SignIn);
        RegisterOperation(nameof(ShowLeaderboardUI), ShowLeaderboardUI);
    }

    protected override void Awake()
    {
        if (online is not null && ReferenceEquals(GameSettings.Current.RunTickets, online))
        {
            online.Screen = leaderboardPanel;
            online.ScreenLeaderboardId = GameSettings.Current.LeaderboardId;
            service = online;
            GamesService.Activate(online);
            return;
        }
        string user = Environment.UserName;
        service = new LocalGamesService(Engine.DataDirectory, user, Log.Write, failures: Log.WriteFailures)
        {
            Screen = leaderboardPanel,
            ScreenLeaderboardId = GameSettings.Current.LeaderboardId,
        };
        service.DebugLogEnabled = true;
        GamesService.Activate(service);
    }

    protected override void Start() => SignIn();

    /// <summary>The server's answers reach the game here, on its own thread.</summary>
    protected override void Update()
    {
        if (ReferenceEquals(service, online)) online?.Deliver();
    }

    /// <summary>
    /// Once a scene, when the call-out line has been free for <see cref="NoticeAfterSeconds"/> (so that the
    /// run's own first line, "WAVE 1", is not cut short): the server refused a run of this game's version,
    /// so the runs played here count nowhere.
    /// </summary>
    protected override void LateUpdate()
    {
        if (online?.Notice is not { } notice || notice == ShownNotice || notices == null) return;
        FreeSeconds = notices.left > 0 ? 0 : FreeSeconds + Time.unscaledDeltaTime;
        if (FreeSeconds < NoticeAfterSeconds) return;
        ShownNotice = notice;
        notices.Show(notice, NoticeSeconds, noticeColor);
    }

    public const float NoticeAfterSeconds = 0.5f;

    // Properties, not fields: what the player was shown of the server is no part of the run's state.
    private string? ShownNotice { get; set; }
    private float FreeSeconds { get; set; }

    public void SignIn()
    {
        var active = GamesService.Active;
        if (active != null) active.Authenticate(ProcessAuthentication);
    }

    public void ProcessAuthentication(SignInStatus status) => connectedToGamesService = status == SignInStatus.Success;

    /// <summary>Reports <paramref name="score"/> to <paramref name="leaderboardId"/>; a failed report is dropped.</summary>
    public static void AddScoreToLeaderboard(string leaderboardId, long score)
    {
        var active = GamesService.Active;
        if (active != null) active.ReportScore(score, leaderboardId, _ => { });
    }

    public void ShowLeaderboardUI()
    {
        Log.Write("Button Clicked");
        if (!connectedToGamesService) SignIn();
        // The board of the run that just ended: a daily run's is the day's, not the session's.
        string board = Replays.RunRecorder.Of(Engine)?.Board ?? GameSettings.Current.LeaderboardId;
        if (service is OnlineGamesService o) o.ScreenLeaderboardId = board;
        else if (service is LocalGamesService l) l.ScreenLeaderboardId = board;
        var active = GamesService.Active;
        if (active != null) active.ShowLeaderboardUI();
    }

    protected override void OnDestroy()
    {
        // The screen goes with this scene; a later scene activates its own service.
        if (service is not null && ReferenceEquals(GamesService.Active, service)) GamesService.Deactivate();
        if (online is not null && ReferenceEquals(online.Screen, leaderboardPanel)) online.Screen = null;
    }
}
