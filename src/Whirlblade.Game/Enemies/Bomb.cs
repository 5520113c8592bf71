using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// A bomb rolling at the player. It explodes when its lifetime runs out, or earlier when a weapon hits
/// it once it has rolled for half a second; it is removed 0.1 s after exploding.
/// </summary>
public sealed class Bomb : Component
{
    /// <summary>A weapon sets the bomb off only once its lifetime is down to this (seconds).</summary>
    public const float ArmedLifetime = 4.5f;
    /// <summary>Seconds the camera shakes for a visible explosion.</summary>
    public const float ShakeSeconds = 0.3f;
    /// <summary>Seconds between the explosion and the bomb's removal.</summary>
    public const float RemovalDelay = 0.1f;

    [Required] public GameObject? Explosion;
    [Required] public AudioClip? bombExplode;
    /// <summary>Seconds left before the bomb explodes by itself.</summary>
    public float lifetime = 5f;
    /// <summary>World units per second.</summary>
    public int speed;

    public GameObject? Player;
    public Player? playerScript;
    public SpriteRenderer? rend;
    public CameraController? camControl;
    public bool hasExploded;

    public Bomb() => RegisterOperation(nameof(Destroy), Destroy);

    protected override void Awake()
    {
        rend = GetComponent<SpriteRenderer>();
        var cam = Engine.FindWithTag(Tags.MainCamera);
        camControl = cam != null ? cam.GetComponent<CameraController>() : null;
    }

    protected override void Start()
    {
        Player = Engine.Find(ObjectNames.Player);
        playerScript = Player != null ? Player.GetComponent<Player>() : null;
        AddtoList();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (playerScript != null && !playerScript.isDead)
        {
            var p3 = Player!.transform.position;
            var b3 = transform.position;
            var target = new Vector2(p3.X, p3.Y);
            var here = new Vector2(b3.X, b3.Y);
            float distance = Vector2.Distance(here, target);
            float step = speed * dt;
            Vector2 next;
            if (here == target || (step >= 0 && distance <= step)) next = target;
            else next = here + (target - here) / distance * step;
            transform.position = new Vector3(next.X, next.Y, 0);
        }

        lifetime -= dt;
        if (lifetime <= 0 && !hasExploded)
        {
            hasExploded = true;
            BombExplodes();
        }
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.CompareTag(Tags.Weapon) && lifetime <= ArmedLifetime) BombExplodes();
        if (other.CompareTag(Tags.RangedWeapon) && lifetime <= ArmedLifetime) BombExplodes();
    }

    public void BombExplodes()
    {
        if (Explosion != null) Instantiate(Explosion, transform.position, transform.rotation);
        if (rend != null && rend.isVisible && camControl != null) camControl.shakeDuration = ShakeSeconds;
        var cam = Engine.Rendering.MainCamera;
        var camPos = cam != null ? cam.transform.position : Vector3.Zero;
        Audio.PlayClipAtPoint(bombExplode, 0.9f * camPos + 0.1f * transform.position, 1f);
        Invoke(nameof(Destroy), RemovalDelay);
    }

    /// <summary>The removal step: leaves the registry, then goes.</summary>
    public void Destroy()
    {
        RemoveFromList();
        Destroy(gameObject);
    }

    /// <summary>Hurts the player by one; for events bound in the bomb's scene, no component calls it.</summary>
    public void HurtPlayer()
    {
        if (playerScript != null) playerScript.TakeDamage(1);
    }

    private void AddtoList()
    {
        var registry = GameController.Instance;
        if (registry != null) registry.activeBombs.Add(gameObject);
    }

    private void RemoveFromList()
    {
        var registry = GameController.Instance;
        if (registry != null) registry.activeBombs.Remove(gameObject);
    }
}
