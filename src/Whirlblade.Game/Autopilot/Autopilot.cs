using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Replays;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Autopilot;

/// <summary>
/// An input source that plays the game the way a player does: through the game pad's stick, the keys
/// and the buttons on screen, looking only at what the screen shows (<see cref="AutopilotSight"/>).
/// On the title it presses START, on the get-ready screen a key, in a run it closes the first-start
/// tutorial and steers; at a death it plays again, unless it was asked to stop there. Below
/// <see cref="AutopilotSkill.Expert"/> its decisions pass through a person's limits (<see cref="AutopilotHuman"/>).
/// </summary>
public sealed class Autopilot : IInputSource
{
    /// <summary>Unscaled seconds between two presses of the same menu button (a player's pace).</summary>
    private const float PressInterval = 0.5f;
    /// <summary>Stick deflection below the pad's dead zone is lifted to just above it.</summary>
    private const float LeastDeflection = Input.StickDeadZone + 0.02f;

    private readonly GameEngine engine;
    private readonly AutopilotSight sight = new();
    private readonly AutopilotHuman? human;
    private readonly Func<AutopilotSight, Vector2> decide;
    private readonly List<Key> release = new();
    private float nextPress;
    private int run = -1;

    public Autopilot(GameEngine engine, AutopilotSkill skill)
    {
        this.engine = engine;
        Skill = skill;
        if (!skill.IsFlawless) human = new AutopilotHuman(skill);
        decide = picture => StickFor(AutopilotSteering.Wish(picture, Speed));
    }

    public AutopilotSkill Skill { get; }

    /// <summary>At a death, press the death menu's continue and play the next run.</summary>
    public bool PlayAgain { get; init; } = true;

    /// <summary>The key movement speed of the current character, world units per second (a player knows it).</summary>
    public float Speed { get; set; } = PlayerBuilder.PlayerSpeed;

    public AutopilotSight Sight => sight;

    public void Poll(InputFrame frame, float unscaledTime)
    {
        frame.Clicks.Clear();
        foreach (var k in release) frame.Held[(int)k] = false;
        release.Clear();
        frame.PadStick = Vector2.Zero;

        switch (engine.Scenes.ActiveSceneName)
        {
            case TitleScene.Name:
                Press(frame, unscaledTime, "StartGame");
                break;
            case ReadyScene.Name:
                if (unscaledTime >= nextPress) Tap(frame, Key.Enter, unscaledTime);
                break;
            case BaseGameScene.Name:
                Play(frame, unscaledTime);
                break;
        }
    }

    private void Play(InputFrame frame, float now)
    {
        var player = Player.Instance;
        if (player == null) return;
        if (player.tutorialMenuPopup != null && player.tutorialMenuPopup.activeInHierarchy)
        {
            Press(frame, now, nameof(Player.TutorialPopupMenuDisable));
            return;
        }
        if (player.isDead)
        {
            if (!PlayAgain || now < nextPress) return;
            // Space is the death menu's own key; from the popup the menu is one press away.
            Tap(frame, Key.Space, now);
            frame.Clicks.Add("ShowDeathMenu");
            return;
        }
        if (TrySteer(out var stick)) frame.PadStick = stick;
    }

    /// <summary>The stick for this frame of a run in progress; false when there is nothing to steer.</summary>
    public bool TrySteer(out Vector2 stick)
    {
        stick = Vector2.Zero;
        var player = Player.Instance;
        if (player == null || player.isDead || Player.isPaused || engine.Time.timeScale == 0f || !sight.Look(engine)) return false;
        Speed = player.IsElfActive == 1 ? player.speedPCElf : player.speedPC;
        if (Speed <= 0) return false;
        if (human == null)
        {
            stick = decide(sight);
            return true;
        }
        if (run != engine.Scenes.LoadCount)
        {
            run = engine.Scenes.LoadCount;
            human.BeginRun(RunRecorder.Current?.RunSeed ?? (ulong)run);
        }
        stick = human.Steer(sight, engine.Time.unscaledTime, Speed, decide);
        return true;
    }

    /// <summary>The stick that asks for <paramref name="wish"/> (world units per second): a small wish none, a big one a full push.</summary>
    private Vector2 StickFor(Vector2 wish)
    {
        var stick = wish / Speed;
        float len = stick.Length();
        if (len < 0.08f) return Vector2.Zero;
        if (len > 1f) stick /= len;
        else if (len < LeastDeflection) stick *= LeastDeflection / len;
        return stick;
    }

    private void Press(InputFrame frame, float now, string button)
    {
        if (now < nextPress) return;
        frame.Clicks.Add(button);
        nextPress = now + PressInterval;
    }

    private void Tap(InputFrame frame, Key key, float now)
    {
        frame.Held[(int)key] = true;
        release.Add(key);
        nextPress = now + PressInterval;
    }
}
