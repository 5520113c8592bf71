using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Economy;

/// <summary>
/// A coin: registers with the registry, and when the player touches it adds 1 gold (2 with the
/// permanent double gold) to the one wallet, counts it for the death popup, gives its spawn point back,
/// plays its sound and effect and destroys itself.
/// </summary>
public sealed class GoldScript : Component
{
    /// <summary>Gold picked up in this run: cleared when a run starts and by the death popup's way to the death menu.</summary>
    public static int goldThisRun { get => GameWorld.Current.goldThisRun; set => GameWorld.Current.goldThisRun = value; }

    [Required] public GameObject? goldPickupParticle;
    [Required] public AudioClip? coinPickup;
    /// <summary>The point this coin stands on; empty for a coin that no spawner placed.</summary>
    public Transform? spawnPoint;

    protected override void Start()
    {
        if (GameController.Instance != null) GameController.Instance.activeCoins.Add(gameObject);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        int flag = Prefs.GetInt(PrefKeys.PermanentDoubleGoldUpgrade);
        int amount;
        if (flag == 0) amount = 1;
        else if (flag == 1) amount = 2;
        else return;

        if (goldPickupParticle != null)
        {
            Instantiate(goldPickupParticle, transform.position, transform.rotation);
            var templateParticles = goldPickupParticle.GetComponent<ParticleSystem>();
            if (templateParticles != null) templateParticles.Play();
        }
        ShopManager.ChangeGoldAmount(amount);
        goldThisRun = (int)Math.Min((long)goldThisRun + amount, int.MaxValue);
        if (spawnPoint != null && SpawnManagerGold.Instance != null) SpawnManagerGold.Instance.AddToList(spawnPoint);
        if (coinPickup != null)
        {
            var cam = Engine.Rendering.MainCamera;
            var camPos = cam != null ? cam.transform.position : Vector3.Zero;
            Audio.PlayClipAtPoint(coinPickup, 0.7f * camPos + 0.1f * transform.position, 1f);
        }
        if (GameController.Instance != null) GameController.Instance.activeCoins.Remove(gameObject);
        Destroy(gameObject);
    }
}
