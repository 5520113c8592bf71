using System.Numerics;
using Whirlblade.Game.Autopilot;

namespace Whirlblade.Game.Tests;

/// <summary>
/// What the steering walks to with nothing else about (a live picture, no enemies, the player at the
/// middle): which blade it fetches, and how close it walks to a crate it breaks with a timed weapon.
/// </summary>
public sealed class AutopilotFetchTests
{
    private const float Speed = 5f;

    private static AutopilotSight Picture(ArmedState armed, int meleeSlot = -1, int timedSlot = 0, int secondsShown = 10, bool beam = false) =>
        new()
        {
            Time = 1f, Player = Vector2.Zero, Armed = armed, MeleeSlot = meleeSlot,
            TimedSlot = timedSlot, TimedSecondsShown = secondsShown, TimedIsBeam = beam,
        };

    [Theory]
    // A dagger 2 units off on one side, a sword (or an axe) 3 off on the other: a timed weapon takes the
    // stronger blade, in its last seconds the nearer one.
    [InlineData(10, PickupKind.Sword, 1)]
    [InlineData(10, PickupKind.Axe, 1)]
    [InlineData(3, PickupKind.Sword, -1)]
    public void A_timed_weapon_takes_a_sword_or_an_axe_before_a_dagger(int seconds, int other, int direction)
    {
        var s = Picture(ArmedState.Timed, secondsShown: seconds);
        s.Pickups.Add(new SeenPickup(new Vector2(-2f, 0f), PickupKind.Dagger, 1f));
        s.Pickups.Add(new SeenPickup(new Vector2(3f, 0f), other, 1f));
        var wish = AutopilotSteering.Wish(s, Speed);
        Assert.Equal(direction, MathF.Sign(wish.X));
    }

    [Theory]
    [InlineData(0, PickupKind.Sword, true)]   // a dagger in hand: a sword is worth the walk
    [InlineData(0, PickupKind.Axe, true)]
    [InlineData(0, PickupKind.Dagger, false)] // another dagger is not
    [InlineData(1, PickupKind.Sword, false)]  // a healthy sword stays
    [InlineData(2, PickupKind.Sword, false)]  // so does a healthy axe
    public void A_healthy_dagger_in_hand_is_swapped_for_a_sword_or_an_axe_lying_about(int meleeSlot, int kind, bool fetched)
    {
        var s = Picture(ArmedState.Melee, meleeSlot);
        s.Pickups.Add(new SeenPickup(new Vector2(3f, 0f), kind, 1f));
        var wish = AutopilotSteering.Wish(s, Speed);
        Assert.Equal(fetched, wish.X > 0.5f);
    }

    [Theory]
    // The flame reaches a crate only from close by: it walks up to one 2.5 units off; the ice staff's
    // beam and a thrower reach it from there.
    [InlineData(3, true, 2.5f, true)]
    [InlineData(3, true, 1.5f, false)]
    [InlineData(2, true, 2.5f, false)]
    [InlineData(0, false, 4.5f, false)]
    public void A_timed_weapon_running_out_walks_up_to_a_crate_as_far_as_it_reaches(int timedSlot, bool beam, float crateAt, bool walks)
    {
        var s = Picture(ArmedState.Timed, timedSlot: timedSlot, secondsShown: 6, beam: beam);
        s.KnownCrates.Add(new Vector2(crateAt, 0f));
        var wish = AutopilotSteering.Wish(s, Speed);
        Assert.Equal(walks, wish.X > 0.5f);
    }
}
