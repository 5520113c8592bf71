/*
 * Tests a single enemy's behaviour in a bare scene: walking, contact damage, dying with its
 * payout, and being slowed. Most tests call Make, which loads the scene and runs one frame, then
 * Spawn a copy of the template and step the game before they compare health, position or score. A
 * copy does nothing until the next step, so a test can still alter it after spawning. The caller
 * owns the harness in the Arena and disposes it.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Tests.Enemies;

public class EnemyTests
{
    /// <summary>
    /// Holds what the scene builder creates so that the test can reach it. The fields start as null
    /// and are filled by the callback given to EnemyFixture.Load, which has run by the time Load
    /// returns.
    /// </summary>
    private sealed class Arena
    {
        public GameHarness h = null!;
        public Player player = null!;
        public GameObject template = null!;
        public GameController registry = null!;
        public Experience_Bar_Script bar = null!;

        /// <summary>
        /// Places a copy without running a frame. A z other than 0 puts it off the plane on
        /// purpose.
        /// </summary>
        public Enemy Spawn(Vector2 at, float z = 0) =>
            h.Engine.Instantiate(template, new Vector3(at.X, at.Y, z), 0).GetComponent<Enemy>()!;
    }

    private static Arena Make(int speed = 0, int playerHealth = 100, Vector2 playerAt = default)
    {
        var a = new Arena();
        a.h = EnemyFixture.Load(e =>
        {
            a.registry = EnemyFixture.Registry(e);
            EnemyFixture.MainCamera(e);
            a.player = EnemyFixture.Player(e, playerAt, playerHealth);
            EnemyFixture.ScoreKeeper(e);
            a.bar = EnemyFixture.ExperienceBar(e);
            a.template = EnemyFixture.EnemyTemplate(e, speed);
        });
        // One frame lets the scene's own objects start before any enemy is added.
        a.h.Step();
        return a;
    }

    /// <summary>
    /// The range check is strict: 0.95 is already out of reach and 0.9499 is in. Health is read
    /// after the first frame, so only the ten that follow count. With 100 health a hit costs one
    /// point, and even eleven hits leave 89, well above the 2 where the counting would stop being
    /// one to one.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0)]       // exactly at the contact range: no contact
    [InlineData(0.9499f, 10)]    // just inside: one hit in every frame
    [InlineData(0f, 10)]         // standing on the player
    public void Contact_damage_hits_every_frame_only_inside_the_range(float distance, int hits)
    {
        var a = Make(speed: 0);
        using var h = a.h;
        a.Spawn(new Vector2(distance, 0));
        h.Step(); // first activation
        int before = a.player.curHealth;
        h.Step(10);
        Assert.Equal(hits, before - a.player.curHealth);
    }

    /// <summary>
    /// In the plane the enemy is 0.5 away and in contact; with the depth of 5 counted it would be
    /// about 5.02 away and out of range. The move also resets z to 0 for an enemy whose speed is 0.
    /// </summary>
    [Fact]
    public void Contact_range_is_measured_in_the_plane()
    {
        var a = Make(speed: 0);
        using var h = a.h;
        var enemy = a.Spawn(new Vector2(0.5f, 0), z: 5f);
        h.Step(2);
        Assert.True(a.player.curHealth < 100);
        Assert.Equal(0f, enemy.transform.position.Z); // its move puts it on the plane
    }

    [Theory]
    [InlineData(6f, true)]
    [InlineData(-6f, false)]
    public void Walks_straight_at_the_player_at_its_speed_and_faces_it(float startX, bool flipped)
    {
        // The player shares the enemy's height, so the whole walk is along X. Sixty frames make
        // one second, so 6 units shrink to 6 - 3 = 3. An enemy to the right of the player is
        // flipped, one to the left is not.
        var a = Make(speed: 3, playerAt: new Vector2(0, 1));
        using var h = a.h;
        var enemy = a.Spawn(new Vector2(startX, 1));
        h.Step(60); // a spawned copy starts and walks in its first frame
        Assert.Equal(MathF.Abs(startX) - 3f, MathF.Abs(enemy.transform.position.X), 2);
        Assert.Equal(1f, enemy.transform.position.Y, 4);
        Assert.Equal(flipped, enemy.sr!.flipX);
    }

    [Fact]
    public void An_enemy_on_the_player_stays_there_unflipped_and_one_within_a_step_lands_on_it()
    {
        var a = Make(speed: 3, playerAt: new Vector2(2, 2));
        using var h = a.h;
        var on = a.Spawn(new Vector2(2, 2));
        // Set against the expected result beforehand, so the test shows that the facing is written
        // anew even when both stand at the same X.
        on.GetComponent<SpriteRenderer>()!.flipX = true;
        // The gap of 0.04 is shorter than a step of 3 / 60 = 0.05. The move must stop at the
        // player; a full step would end at 1.99, on the other side.
        var near = a.Spawn(new Vector2(2.04f, 2)); // a step is 0.05
        h.Step(2);
        Assert.Equal(new Vector2(2, 2), EnemyFixture.Flat(on.gameObject));
        Assert.False(on.sr!.flipX);
        Assert.Equal(new Vector2(2, 2), EnemyFixture.Flat(near.gameObject));
    }

    [Fact]
    public void With_time_stopped_enemies_stand_still()
    {
        var a = Make(speed: 3);
        using var h = a.h;
        var enemy = a.Spawn(new Vector2(5, 0));
        // Time stops before the enemy's first frame, so it also has to start up without moving.
        // The position is compared exactly, as no step at all may be added.
        h.Time.timeScale = 0;
        h.Step(30);
        Assert.Equal(new Vector2(5, 0), EnemyFixture.Flat(enemy.gameObject));
    }

    [Fact]
    public void While_the_player_is_dead_an_enemy_stands_hurts_nobody_keeps_its_facing_and_still_dies()
    {
        var a = Make(speed: 3);
        using var h = a.h;
        // At 0.5 the enemy is inside the contact range, so a living player would lose health in
        // every frame that follows.
        var enemy = a.Spawn(new Vector2(0.5f, 0));
        h.Step(); // activation: flipX set on the first frame
        a.player.isDead = true;
        // Health is read before the next frame and the position after it. The health check
        // therefore covers eleven frames, the standing still ten.
        int health = a.player.curHealth;
        h.Step();
        var at = EnemyFixture.Flat(enemy.gameObject);
        bool facing = enemy.sr!.flipX;
        h.Step(10);
        Assert.Equal(at, EnemyFixture.Flat(enemy.gameObject));
        Assert.Equal(facing, enemy.sr!.flipX);
        Assert.Equal(health, a.player.curHealth);
        // Taking damage and noticing an empty health bar must not depend on a living player. The
        // damage is dealt between frames and the enemy is gone after the next one.
        enemy.DealDamage(1);
        h.Step();
        Assert.True(enemy == null);
    }

    /// <summary>
    /// The first two are tags for a Toucher that hits through physics; the last one calls the
    /// method directly.
    /// </summary>
    public static TheoryData<string> Killers => new() { "Weapon", "RangedWeapon", "DealDamage" };

    [Theory]
    [MemberData(nameof(Killers))]
    public void One_hit_kills_whatever_the_template_health_and_pays_out_once(string how)
    {
        var a = Make(speed: 0);
        using var h = a.h;
        // The copy must not keep these 5 points: its first frame sets its health to 1, which is
        // what makes a single hit fatal.
        a.template.GetComponent<Enemy>()!.curHealth = 5;
        var enemy = a.Spawn(new Vector2(5, 3));
        // The popup is the template's first child. It is fetched now because death detaches it,
        // and afterwards it can no longer be reached through the enemy.
        var popup = enemy.transform.GetChild(0).gameObject;
        h.Step();
        Assert.Equal(1, enemy.curHealth);
        Assert.Contains(enemy.gameObject, a.registry.activeEnemies);
        int score = ScoreManager.Score;
        float xp = a.bar.Current_XP;

        if (how == "DealDamage") enemy.DealDamage(1);
        else EnemyFixture.Toucher(h.Engine, how, new Vector2(5, 3));
        // Three frames give a physics contact time to begin and the enemy time to see its health.
        // They also leave room for a second payout to show up if death were handled twice.
        h.Step(3);

        Assert.True(enemy == null);
        Assert.Empty(a.registry.activeEnemies);
        Assert.Equal(score + 1, ScoreManager.Score);
        Assert.Equal(xp + 10, a.bar.Current_XP);
        var sound = Assert.Single(h.Engine.Audio.Played, p => p.Clip == Whirlblade.Game.Sound.GameSounds.Shared.EnemyDeath.Name);
        Assert.Equal(new Vector3(19, 0, 0), sound.Position);
        Assert.Equal(1f, sound.Volume);
        // The popup outlives the enemy where it died; the particles go 1 s later.
        Assert.True(popup != null && popup.activeSelf && popup.transform.parent == null);
        Assert.Equal(new Vector2(5, 3), EnemyFixture.Flat(popup));
        var particles = h.Find("DeathParticles");
        Assert.Equal(new Vector2(5, 3), EnemyFixture.Flat(particles));
        h.StepSeconds(1.05f);
        Assert.True(particles == null);
    }

    /// <summary>
    /// Health goes from 1 to -1, so a death check for exactly 0 would miss it. Both touchers lie
    /// 0.1 from the enemy with a radius of 0.3, so each overlaps it from the start.
    /// </summary>
    [Fact]
    public void Two_hits_in_one_frame_take_health_below_zero_and_the_enemy_dies_once()
    {
        var a = Make(speed: 0);
        using var h = a.h;
        var enemy = a.Spawn(new Vector2(4, 0));
        h.Step();
        int score = ScoreManager.Score;
        EnemyFixture.Toucher(h.Engine, "Weapon", new Vector2(4.1f, 0), name: "Sword");
        EnemyFixture.Toucher(h.Engine, "RangedWeapon", new Vector2(3.9f, 0), name: "Shuriken");
        // Both contacts begin in the same physics step, before the enemy's next frame looks at its health.
        h.Step(5);
        Assert.True(enemy == null);
        Assert.Equal(score + 1, ScoreManager.Score);
        Assert.Single(h.Engine.Audio.Played, p => p.Clip == Whirlblade.Game.Sound.GameSounds.Shared.EnemyDeath.Name);
    }

    /// <summary>
    /// Both objects sit exactly on the enemy with the same kind of trigger that kills in the other
    /// tests. Only the tag differs, so the tag alone must decide.
    /// </summary>
    [Fact]
    public void Other_contacts_do_not_hurt_an_enemy()
    {
        var a = Make(speed: 0);
        using var h = a.h;
        var enemy = a.Spawn(new Vector2(4, 0));
        h.Step();
        EnemyFixture.Toucher(h.Engine, "Box", new Vector2(4, 0));
        EnemyFixture.Toucher(h.Engine, "Untagged", new Vector2(4, 0));
        h.Step(10);
        Assert.True(enemy != null);
        Assert.Equal(1, enemy.curHealth);
    }

    [Fact]
    public void The_slow_aura_slows_to_2_with_particles_and_leaving_it_sets_3_whatever_the_template_held()
    {
        GameObject aura = null!;
        var a = new Arena();
        a.h = EnemyFixture.Load(e =>
        {
            a.registry = EnemyFixture.Registry(e);
            EnemyFixture.MainCamera(e);
            // Far to the left, the player stays out of contact range and the enemy's health plays
            // no part here.
            a.player = EnemyFixture.Player(e, new Vector2(-20, 0));
            a.template = EnemyFixture.EnemyTemplate(e, speed: 7);
            aura = e.CreateObject("SlowAura");
            aura.layer = Layers.SlowArea;
            var area = aura.AddComponent<CircleCollider2D>();
            area.isTrigger = true;
            area.radius = EnemiesBuilder.SlowAuraRadius;
            aura.AddComponent<SlowCircle>();
        });
        using var h = a.h;
        h.Step();
        var enemy = a.Spawn(new Vector2(0.5f, 0));
        // Neither this 0 nor the template's 7 may come back later: the aura writes 2 on contact
        // and leaving it writes 3, with no earlier speed remembered.
        enemy.speed = 0;
        h.Step(3);
        Assert.Equal(2, enemy.speed);
        int particles = enemy.slowEffect!.particleCount;
        // Staying in the aura adds 5 particles per physics step, so the count is exact only if a
        // frame holds one step. A step slightly shorter than the frame avoids a frame without any
        // through rounding. The particles last 5 seconds and the system emits none by itself, so
        // the number changes only through these bursts.
        h.Engine.Time.fixedDeltaTime = 1f / 60f - 0.0001f; // one physics step per frame from here on
        h.Step();
        Assert.Equal(particles + 5, enemy.slowEffect.particleCount);

        aura.SetActive(false); // the aura going away is leaving it
        h.Step(2);
        Assert.Equal(3, enemy.speed);
        h.Step(5);
        Assert.Equal(3, enemy.speed);
    }

    /// <summary>
    /// No frame runs between the call and the checks, so both the speed and the burst must take
    /// effect at once. The count starts from 0 because the template's emission rate is 0.
    /// </summary>
    [Fact]
    public void TriggerSlow_sets_2_and_bursts_50_particles()
    {
        var a = Make(speed: 5);
        using var h = a.h;
        var enemy = a.Spawn(new Vector2(8, 0));
        h.Step();
        enemy.TriggerSlow();
        Assert.Equal(2, enemy.speed);
        Assert.Equal(50, enemy.slowEffect!.particleCount);
    }
}
