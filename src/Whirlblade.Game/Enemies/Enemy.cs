using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// A chaser: walks straight at the player, hurts it while closer than the contact range, faces it and
/// dies from one hit, paying out score, experience, a popup, particles and a sound.
/// </summary>
public sealed class Enemy : Component
{
    /// <summary>Closer than this (in the plane) the enemy hurts the player every frame.</summary>
    public const float ContactRange = 0.95f;
    /// <summary>The death sound always plays here, wherever the enemy died.</summary>
    public static readonly Vector3 DeathSoundPosition = new(19, 0, 0);

    [Required] public GameObject? DeathParticle;
    [Required] public AudioClip? enemyDeath;
    [Required] public ParticleSystem? slowEffect;
    /// <summary>World units per second.</summary>
    public int speed;

    public GameObject? Player;
    public Player? playerScript;
    public GameObject? Experience_Bar;
    public Experience_Bar_Script? XPbar;
    public ScoreManager? ScoreManager;
    /// <summary>The score popup: the enemy's first child, shown and set free at death.</summary>
    public GameObject? canvas;
    public SpriteRenderer? sr;
    public int curHealth;

    protected override void Awake()
    {
        sr = GetComponent<SpriteRenderer>();
        UpdateIn(EnemyCrowd.Of(Engine));
    }

    protected override void Start()
    {
        AddtoList();
        Player = Engine.Find(ObjectNames.Player);
        playerScript = Player != null ? Player.GetComponent<Player>() : null;
        Experience_Bar = Engine.Find(ObjectNames.ExperienceBar);
        var scoreKeeper = Engine.FindWithTag(Tags.ScoreManager);
        ScoreManager = scoreKeeper != null ? scoreKeeper.GetComponent<ScoreManager>() : null;
        XPbar = Experience_Bar != null ? Experience_Bar.GetComponent<Experience_Bar_Script>() : null;
        canvas = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        curHealth = 1;
    }

    /// <summary>
    /// One frame (run by <see cref="EnemyCrowd"/>): hurts the player when in contact range, walks at it,
    /// dies if out of health and faces the player.
    /// </summary>
    internal void Step(ref PlayerTarget target)
    {
        target.Look(this);
        bool playerAlive = target.alive;
        if (playerAlive)
        {
            var e3 = transform.position;
            var to = target.at;
            var here = new Vector2(e3.X, e3.Y);
            float distance = Vector2.Distance(here, to);
            if (distance < ContactRange)
            {
                playerScript!.TakeDamage(1);
                target.Forget();
                target.Look(this);
            }

            float step = speed * target.deltaTime;
            Vector2 next;
            if (here == to || (step >= 0 && distance <= step)) next = to;
            else next = here + (to - here) / distance * step;
            transform.position = new Vector3(next.X, next.Y, 0);
        }

        if (curHealth <= 0)
        {
            EnemyDeath();
            target.Forget();
        }

        if (playerAlive && sr != null)
        {
            target.Look(this);
            sr.flipX = transform.position.X > (target.alive ? target.at.X : Player!.transform.position.X);
        }
    }

    /// <summary>Takes <paramref name="amount"/> health; the next frame notices a death.</summary>
    public void DealDamage(int amount) => curHealth -= amount;

    /// <summary>Slows the enemy for good (no area undoes it until it leaves one).</summary>
    public void TriggerSlow()
    {
        speed = 2;
        if (slowEffect != null) slowEffect.Emit(50);
    }

    public void EnemyDeath()
    {
        RemoveFromList();
        Ui.RunStats.CountKill();
        Audio.PlayClipAtPoint(enemyDeath, DeathSoundPosition, 1f);
        if (ScoreManager != null) ScoreManager.AddScore();
        if (XPbar != null) XPbar.AddExperience();
        if (canvas != null)
        {
            canvas.SetActive(true);
            canvas.transform.SetParent(null, worldPositionStays: true);
        }
        GameObject? particles = DeathParticle != null ? Instantiate(DeathParticle, transform.position, transform.rotation) : null;
        Destroy(gameObject);
        if (particles != null) Destroy(particles, 1f);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.CompareTag(Tags.Weapon) || other.CompareTag(Tags.RangedWeapon)) curHealth -= 1;
    }

    private void AddtoList()
    {
        var registry = GameController.Instance;
        if (registry != null) registry.activeEnemies.Add(gameObject);
    }

    private void RemoveFromList()
    {
        var registry = GameController.Instance;
        if (registry != null) registry.activeEnemies.Remove(gameObject);
    }
}
