/*
 * Tests the bomb in a small arena: when it goes off, what its explosion hits, and how it leaves
 * the registry's activeBombs. Make builds the player, camera, registry and the templates for
 * enemy, explosion and bomb; Drop places a bomb, and stepping the harness moves time on. Two ways
 * of exploding are kept apart, since the fuse sets hasExploded and a weapon's contact does not.
 * Tests often set lifetime or call BombExplodes directly to reach a moment without waiting for it.
 * Frames are a sixtieth of a second, so 60 steps are one second.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Sound;

namespace Whirlblade.Game.Tests.Enemies;

public class BombTests
{
    /// <summary>Records calls by name, as a crate receives them.</summary>
    private sealed class CrateProbe : Component
    {
        public int opened;
        public CrateProbe() => RegisterOperation("OpenCrate", () => opened++);
    }

    private sealed class Arena
    {
        public GameHarness h = null!;
        public Player player = null!;
        public GameController registry = null!;
        public CameraController camControl = null!;
        public GameObject bomb = null!, enemy = null!;

        public Bomb Drop(Vector2 at) => h.Engine.Instantiate(bomb, new Vector3(at.X, at.Y, 0), 0).GetComponent<Bomb>()!;
        /// <summary>
        /// Counts explosions still alive, so it falls back to 0 once the effect has removed itself.
        /// </summary>
        public int Explosions => h.Engine.AllObjects.Count(o => o.IsAlive && o.name == "Explosion");
    }

    /// <summary>
    /// With the default speed of 0 a bomb stays where it is dropped, so its distance to other
    /// things is fixed. The player stands at the origin unless told otherwise.
    /// </summary>
    private static Arena Make(int speed = 0, int playerHealth = 100, Vector2 playerAt = default)
    {
        var a = new Arena();
        a.h = EnemyFixture.Load(e =>
        {
            a.registry = EnemyFixture.Registry(e);
            a.camControl = EnemyFixture.MainCamera(e).GetComponent<CameraController>()!;
            a.player = EnemyFixture.Player(e, playerAt, playerHealth);
            a.enemy = EnemyFixture.EnemyTemplate(e);

            var explosion = e.CreateTemplate("Explosion");
            var fire = explosion.AddComponent<ParticleSystem>();
            // The effect must not loop: its object goes when the particles stop, and a looping one
            // would never get there.
            fire.looping = false;
            fire.duration = 0.5f;
            var area = explosion.AddComponent<CircleCollider2D>();
            area.isTrigger = true;
            // The radii come from the game's own builder, so distances in these tests are measured
            // against the real sizes.
            area.radius = BombsBuilder.ExplosionRadius;
            explosion.AddComponent<ExplosionParticle>();
            explosion.CreateChild("Smoke");
            explosion.CreateChild("Glow").AddComponent<PointLight2D>();

            a.bomb = e.CreateTemplate("Bomb");
            a.bomb.AddComponent<SpriteRenderer>().sprite = GameArt.Shared.Bomb;
            var hit = a.bomb.AddComponent<CircleCollider2D>();
            hit.isTrigger = true;
            hit.radius = BombsBuilder.BombHitRadius;
            var b = a.bomb.AddComponent<Bomb>();
            b.Explosion = explosion;
            b.bombExplode = GameSounds.Shared.BombExplosion;
            b.speed = speed;
        });
        // A physics step in every frame, so a contact begins in the frame after it is set up.
        a.h.Engine.Time.fixedDeltaTime = 0.016f;
        a.h.Step();
        return a;
    }

    [Theory]
    [InlineData("Weapon", 4.51f, false)]
    [InlineData("Weapon", 4.5f, true)]   // exactly armed
    [InlineData("Weapon", 1f, true)]
    [InlineData("RangedWeapon", 4.51f, false)]
    [InlineData("RangedWeapon", 4.5f, true)]
    [InlineData("Box", 1f, false)]
    public void A_weapon_sets_the_bomb_off_once_its_lifetime_is_down_to_4_5(string tag, float lifetime, bool explodes)
    {
        var a = Make();
        using var h = a.h;
        var bomb = a.Drop(new Vector2(6, 0));
        h.Step();
        // Set by hand to land on the limit. At 4.51 the frame takes about 0.017 off, which would
        // bring it below 4.5, yet no explosion is expected: contact is judged before the bomb
        // counts down.
        bomb.lifetime = lifetime;
        EnemyFixture.Toucher(h.Engine, tag, new Vector2(6, 0));
        h.Step();
        Assert.Equal(explodes ? 1 : 0, a.Explosions);
        Assert.False(bomb.hasExploded); // the contact path leaves the flag alone
    }

    [Fact]
    public void A_fresh_bomb_ignores_weapons_for_its_first_half_second_and_explodes_by_itself_after_5_s()
    {
        var a = Make();
        using var h = a.h;
        var bomb = a.Drop(new Vector2(6, 2));
        Assert.Equal(5f, bomb.lifetime);
        var sword = EnemyFixture.Toucher(h.Engine, "Weapon", new Vector2(6, 2));
        // After 0.45 s about 4.55 s are left, still above the 4.5 at which weapons begin to work,
        // though the sword has been touching all along.
        h.StepSeconds(0.45f);
        Assert.Equal(0, a.Explosions);
        // The sword has to go before the bomb is armed at half a second, or it would set it off
        // and the fuse would never be tested.
        h.Engine.Destroy(sword);
        h.Step();

        h.RunUntil(() => a.Explosions > 0, 400, "the explosion");
        Assert.InRange(h.Time.time, 5f, 5.1f);
        Assert.True(bomb.hasExploded);
        Assert.Equal(new Vector2(6, 2), EnemyFixture.Flat(h.Find("Explosion")));
        // Exploding does not take the bomb off the list; that happens with its removal a moment
        // later.
        Assert.Contains(bomb.gameObject, a.registry.activeBombs);
        var sound = Assert.Single(h.Engine.Audio.Played, p => p.Clip == GameSounds.Shared.BombExplosion.Name);
        var cam = h.Engine.Rendering.MainCamera!.transform.position;
        // The sound is placed nine tenths of the way from the bomb to the camera.
        Assert.Equal(0.9f * cam + 0.1f * new Vector3(6, 2, 0), sound.Position);
        Assert.Equal(1f, sound.Volume);

        h.StepSeconds(0.12f); // removed 0.1 s later, once
        // The variable still holds the reference; a destroyed component compares equal to null, so
        // this tests for destruction and Assert.Null would not do.
        Assert.True(bomb == null);
        Assert.Empty(a.registry.activeBombs);
        Assert.Equal(1, h.Engine.Audio.Played.Count(p => p.Clip == GameSounds.Shared.BombExplosion.Name));
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(30f, false)] // off screen: sound, no shake
    public void Only_a_visible_explosion_shakes_the_camera(float x, bool shakes)
    {
        var a = Make();
        using var h = a.h;
        var bomb = a.Drop(new Vector2(x, 0));
        h.Step(2);
        // Checked first, so that each case really has the visibility it is meant to have before
        // the explosion.
        Assert.Equal(shakes, bomb.rend!.isVisible);
        // Less than one frame is left, so the fuse runs out in the next step.
        bomb.lifetime = 0.001f;
        h.Step();
        Assert.Equal(1, a.Explosions);
        Assert.Equal(shakes, a.camControl.shakeDuration > 0);
        Assert.Contains(GameSounds.Shared.BombExplosion.Name, h.SoundsPlayed);
    }

    [Fact]
    public void A_bomb_rolls_at_the_player_and_stops_when_the_player_is_dead_while_its_fuse_burns_on()
    {
        // Player and bomb share y = 1, so the rolling is along x only: one second at speed 2 takes
        // it from -8 to -6.
        var a = Make(speed: 2, playerAt: new Vector2(0, 1));
        using var h = a.h;
        var bomb = a.Drop(new Vector2(-8, 1));
        h.Step(60);
        Assert.Equal(-6f, bomb.transform.position.X, 2);
        Assert.Equal(0f, bomb.transform.position.Z);
        // Only the flag is set, without a killing hit, so the bombs are not cleared away and the
        // fuse can be watched: 30 frames take off 0.5 s.
        a.player.isDead = true;
        float x = bomb.transform.position.X, life = bomb.lifetime;
        h.Step(30);
        Assert.Equal(x, bomb.transform.position.X);
        Assert.Equal(life - 0.5f, bomb.lifetime, 2);
    }

    [Fact]
    public void The_damage_window_kills_enemies_breaks_crates_and_hurts_the_player_for_0_1_s_only()
    {
        var a = Make();
        using var h = a.h;
        // Enemies stay beyond their own contact range, so only the explosion hurts the player.
        var inside = h.Engine.Instantiate(a.enemy, new Vector3(0, 1.2f, 0), 0).GetComponent<Enemy>()!;
        var crate = h.Engine.CreateObject("Crate");
        crate.tag = "Box";
        crate.transform.position = new Vector3(-0.8f, 0.5f, 0);
        var crateBox = crate.AddComponent<BoxCollider2D>();
        var shadow = crate.AddComponent<ShadowCaster2D>();
        var probe = crate.AddComponent<CrateProbe>();
        h.Step();
        int health = a.player.curHealth;

        var bomb = a.Drop(Vector2.Zero);
        h.Step();
        bomb.BombExplodes();
        // Three frames are about 0.05 s, inside the damage window. The crate opens once and the
        // player loses one point, although both are in reach for several frames.
        h.Step(3);
        Assert.True(inside == null);
        Assert.Equal(1, probe.opened);
        Assert.False(crateBox.enabled);
        Assert.False(shadow.enabled);
        Assert.Equal(health - 1, a.player.curHealth);

        // Together with the three frames above this makes about 0.15 s, past the end of the
        // window.
        h.StepSeconds(0.1f);
        // At 1.1 from the centre it is nearer than the enemy killed at 1.2, so only the closed
        // window can explain its survival. The explosion's object is still there at this point.
        var late = h.Engine.Instantiate(a.enemy, new Vector3(0, -1.1f, 0), 0).GetComponent<Enemy>()!;
        h.Step(5);
        Assert.True(late != null);
        Assert.Equal(1, late.curHealth);
        Assert.Equal(health - 1, a.player.curHealth);

        // The effect goes once its particles stop.
        h.RunUntil(() => a.Explosions == 0, 120, "the effect's end");
    }

    [Fact]
    public void The_players_death_removes_every_bomb_including_one_that_exploded_just_before()
    {
        var a = Make(playerHealth: 1);
        using var h = a.h;
        var rolling = a.Drop(new Vector2(8, 4));
        var exploded = a.Drop(new Vector2(-8, 4));
        h.Step();
        Assert.Equal(2, a.registry.activeBombs.Count);

        a.player.TakeDamage(1); // the killing hit: death follows 0.5 s later
        h.StepSeconds(0.45f);
        // Timing matters: exploding at 0.45 s puts the bomb's own removal at about 0.55 s, so the
        // death at 0.5 s finds it exploded but still listed.
        exploded.BombExplodes();
        h.StepSeconds(0.06f);
        Assert.True(a.player.isDead);
        Assert.True(rolling == null);
        Assert.True(exploded == null);
        Assert.Empty(a.registry.activeBombs);
        // A pending step comes due only while game time runs, so the scale is set to 1 before the
        // wait that is to show nothing happens.
        h.Time.timeScale = 1;
        h.Step(30); // its pending removal step does not come back
        Assert.Empty(a.registry.activeBombs);
    }

    [Fact]
    public void DespawnBombs_with_no_bombs_does_nothing()
    {
        var a = Make();
        using var h = a.h;
        // An empty list must be accepted, as the player can die with no bomb about.
        a.registry.DespawnBombs();
        h.Step();
        Assert.Empty(a.registry.activeBombs);
    }
}
