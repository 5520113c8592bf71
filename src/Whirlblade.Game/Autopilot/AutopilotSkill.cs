namespace Whirlblade.Game.Autopilot;

/// <summary>
/// How well the autopilot plays: the limits of a person at the controls, as plain numbers. The
/// steering itself (<see cref="AutopilotSteering"/>) is the same at every level; a level changes only
/// what it is given to decide on, how often it decides, how much of its own slowness it allows for,
/// and how well its hand follows.
/// <see cref="Expert"/> has no limits at all: it reads the whole view every frame and steers exactly.
/// </summary>
/// <param name="Name">The level's name on the command line and in the balance report.</param>
/// <param name="ReactionSeconds">Real seconds between a picture on screen and a decision made on it: a decision sees the view as it was this long ago.</param>
/// <param name="DecisionSeconds">Real seconds from one decision to the next; the stick is held as it was set in between. 0: every frame.</param>
/// <param name="Attention">How many threats (enemies and noticed bombs) it follows at once, the nearest first; the others go unseen.</param>
/// <param name="BombNoticeSeconds">Game seconds a bomb must have been in view before it is noticed at all.</param>
/// <param name="StickErrorDegrees">Each decision's stick direction is off by up to this many degrees either way (uniform).</param>
/// <param name="Foresight">
/// How much of its own slowness it allows for, 0 to 1: its picture is carried forward by this share of
/// the time since it was taken (<see cref="AutopilotForesight"/>), the steering keeps this share of
/// the room its lag calls for (<see cref="AllowedLagSeconds"/>) and holds back this share of a step
/// towards a near enemy.
/// </param>
/// <param name="BombJudgementSpread">
/// Each bomb's blast is judged once, when it is noticed, as its true radius times 1 ± up to this
/// (uniform), and every distance kept from that bomb scales with the judgement: half the bombs get
/// too small a margin.
/// </param>
public sealed record AutopilotSkill(
    string Name,
    float ReactionSeconds,
    float DecisionSeconds,
    int Attention,
    float BombNoticeSeconds,
    float StickErrorDegrees,
    float BombJudgementSpread,
    float Foresight)
{
    public static readonly AutopilotSkill Novice = new("novice", ReactionSeconds: 0.4f, DecisionSeconds: 0.2f, Attention: 2,
        BombNoticeSeconds: 0.6f, StickErrorDegrees: 25f, BombJudgementSpread: 0.4f, Foresight: 0.1f);

    public static readonly AutopilotSkill Average = new("average", ReactionSeconds: 0.25f, DecisionSeconds: 0.125f, Attention: 4,
        BombNoticeSeconds: 0.3f, StickErrorDegrees: 12f, BombJudgementSpread: 0.25f, Foresight: 0.9f);

    public static readonly AutopilotSkill Expert = new("expert", ReactionSeconds: 0f, DecisionSeconds: 0f, Attention: int.MaxValue,
        BombNoticeSeconds: 0f, StickErrorDegrees: 0f, BombJudgementSpread: 0f, Foresight: 1f);

    /// <summary>Weakest first.</summary>
    public static IReadOnlyList<AutopilotSkill> Levels { get; } = [Novice, Average, Expert];

    /// <summary>The level of <c>--autopilot</c> without a name.</summary>
    public static AutopilotSkill Default => Average;

    /// <summary>
    /// Game seconds of lag a decision allows for, after its picture was carried forward by what could be
    /// foreseen: the hold until the next decision and a share of the reaction time (for what came into
    /// view or turned meanwhile), times <see cref="Foresight"/>. 0 for <see cref="Expert"/>.
    /// </summary>
    public float AllowedLagSeconds => Foresight * (DecisionSeconds + UnforeseenShare * ReactionSeconds);

    /// <summary>The share of the reaction time whose events the carrying forward cannot foresee.</summary>
    public const float UnforeseenShare = 0.5f;

    /// <summary>No limit of a person at all: the autopilot plays on the live view, every frame, exactly.</summary>
    public bool IsFlawless => ReactionSeconds <= 0f && DecisionSeconds <= 0f && Attention == int.MaxValue
                              && BombNoticeSeconds <= 0f && StickErrorDegrees <= 0f && BombJudgementSpread <= 0f && Foresight >= 1f;

    /// <summary>The level of that name (exactly as written in <see cref="Levels"/>), or null.</summary>
    public static AutopilotSkill? Find(string name) => Levels.FirstOrDefault(l => l.Name == name);

    /// <summary>"novice, average or expert", for messages.</summary>
    public static string Names => string.Join(", ", Levels.Take(Levels.Count - 1).Select(l => l.Name)) + " or " + Levels[^1].Name;
}
