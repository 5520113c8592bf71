using System.Numerics;
using Whirlblade.Game.Autopilot;

namespace Whirlblade.Game.Tests;

/// <summary>
/// Carrying a picture of a moment ago forward: the player by the hand's own history, the enemies and
/// bombs by the pace they were seen at; and the steering's allowance for a picture that is behind.
/// </summary>
public sealed class AutopilotForesightTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A picture taken at game time 1 s with the player at the middle and what <paramref name="fill"/> adds.</summary>
    private static AutopilotSight Picture(Action<AutopilotSight>? fill = null)
    {
        var s = new AutopilotSight { Time = 1f, Player = Vector2.Zero, Armed = ArmedState.Melee };
        fill?.Invoke(s);
        return s;
    }

    [Fact]
    public void The_player_is_carried_by_the_stick_held_since_the_picture_as_the_game_reads_it()
    {
        var hand = new AutopilotForesight();
        // Before the picture: a push left, which the picture already shows. After it: 6 frames right,
        // then 6 frames up at a deflection inside the dead zone (no move), then 3 frames a diagonal.
        for (int n = 0; n < 12; n++) hand.Held(1f - (12 - n) * Frame, -Vector2.UnitX);
        for (int n = 0; n < 6; n++) hand.Held(1f + n * Frame, Vector2.UnitX);
        for (int n = 6; n < 12; n++) hand.Held(1f + n * Frame, new Vector2(0f, 0.15f));
        for (int n = 12; n < 15; n++) hand.Held(1f + n * Frame, new Vector2(0.5f, 0.5f));
        var s = Picture();
        hand.Carry(s, 1f + 15 * Frame, speed: 6f);
        var expected = new Vector2(6 * Frame * 6f + 3 * Frame * 3f, 3 * Frame * 3f);
        Assert.Equal(expected.X, s.Player.X, 4);
        Assert.Equal(expected.Y, s.Player.Y, 4);

        // The walls stop the player; a picture carried to its own time stays as it was.
        var atWall = Picture(p => p.Player = new Vector2(AutopilotSight.ArenaHalf.X - 0.5f, 0f));
        hand.Carry(atWall, 1f + 15 * Frame, speed: 60f);
        Assert.Equal(AutopilotSight.ArenaHalf.X - 0.45f, atWall.Player.X, 4);
        var same = Picture(p => p.Enemies.Add(new SeenEnemy(new Vector2(3, 0), 3f)));
        hand.Carry(same, 1f, speed: 6f);
        Assert.Equal(new Vector2(3, 0), same.Enemies[0].Position);
    }

    [Theory]
    [InlineData(4f, 0.25f, 3f)]          // walked a second's quarter at its pace
    [InlineData(float.NaN, 0.25f, 3.25f)] // not yet seen moving: a slime's walk
    [InlineData(4f, 2f, 0.9f)]           // it arrives, and is not carried past the player
    [InlineData(0f, 0.25f, 4f)]          // seen standing
    public void An_enemy_is_carried_straight_at_the_player_at_the_pace_it_was_seen(float pace, float since, float distance)
    {
        var hand = new AutopilotForesight();
        var s = Picture(p => p.Enemies.Add(new SeenEnemy(new Vector2(0, 4), pace)));
        hand.Carry(s, 1f + since, speed: 5f);
        Assert.Equal(0f, s.Enemies[0].Position.X, 4);
        Assert.Equal(distance, s.Enemies[0].Position.Y, 3);
    }

    [Fact]
    public void A_bomb_is_carried_at_its_roll_and_keeps_its_judgement()
    {
        var hand = new AutopilotForesight();
        var s = Picture(p =>
        {
            p.Bombs.Add(new SeenBomb(new Vector2(5, 0), Age: 1f, Sighting: 3, Judged: 1.2f, Speed: 2f));
            p.Bombs.Add(new SeenBomb(new Vector2(-5, 0), Age: 0f, Sighting: 4));
        });
        hand.Carry(s, 1.5f, speed: 5f);
        Assert.Equal(new SeenBomb(new Vector2(4, 0), 1f, 3, 1.2f, 2f), s.Bombs[0]);
        Assert.Equal(-4.5f, s.Bombs[1].Position.X, 4); // unseen roll: a bomb's 1 a second
    }

    /// <summary>A healthy blade with an enemy ahead and a coin beyond it, <paramref name="lag"/> seconds behind.</summary>
    private static AutopilotSight CoinPastAnEnemy(float lag)
    {
        var s = Picture(p =>
        {
            p.Enemies.Add(new SeenEnemy(new Vector2(4f, 0f), 3f));
            p.Coins.Add(new Vector2(8f, 0.5f));
        });
        s.Lag = lag;
        return s;
    }

    /// <summary>By the right wall with an enemy 2.5 units towards the middle: the wall's push leads at it.</summary>
    private static AutopilotSight PressedToAWall(float lag, float foresight)
    {
        float x = AutopilotSight.ArenaHalf.X - 1f;
        var s = Picture(p =>
        {
            p.Player = new Vector2(x, 0f);
            p.Enemies.Add(new SeenEnemy(new Vector2(x - 2.5f, 0f), 3f));
        });
        s.Lag = lag;
        s.Foresight = foresight;
        return s;
    }

    [Fact]
    public void Behind_on_the_picture_nothing_is_fetched_past_an_enemy_and_no_step_leads_towards_a_near_one()
    {
        // Live: the blade walks up to the enemy and on to the coin, as it always did.
        var live = AutopilotSteering.Wish(CoinPastAnEnemy(0f), 5f);
        Assert.True(live.X > 2f, $"live wish {live}");
        // A quarter second behind: the enemy may be a step closer, so it is waited for.
        var late = AutopilotSteering.Wish(CoinPastAnEnemy(0.25f), 5f);
        Assert.True(late.X <= 0.01f, $"late wish {late}");

        var pushed = AutopilotSteering.Wish(PressedToAWall(0f, 1f), 5f);
        Assert.True(pushed.X < -2f, $"live wish by the wall {pushed}");
        var heldBack = AutopilotSteering.Wish(PressedToAWall(0.25f, 1f), 5f);
        Assert.True(heldBack.X >= -0.01f, $"late wish by the wall {heldBack}");
        // Allowing for a quarter of the lag (a quarter of the room, a quarter of the step held back).
        var careless = AutopilotSteering.Wish(PressedToAWall(0.0625f, 0.25f), 5f);
        Assert.InRange(careless.X, pushed.X * 0.9f, -0.5f);
    }
}
