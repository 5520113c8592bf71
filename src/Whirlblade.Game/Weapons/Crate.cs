using System.Globalization;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Weapons;

/// <summary>
/// A crate in the arena. A weapon that touches it breaks it into pieces and leaves one pickup, chosen by
/// a roll and by which weapons have been bought; fifteen seconds later it stands whole again.
/// </summary>
public sealed class Crate : Component
{
    /// <summary>Seconds of scaled time from a break to the crate standing whole again.</summary>
    public const float RestoreDelay = 15f;
    public const string ResetOperation = "reset";

    [Required] public AudioClip? crateBreak;
    public bool hasSpawned;
    public PickupManager? puManager;
    public SpriteShatter? shatterScript;
    public int dropNumber;
    public int dropItem;

    private BoxCollider2D? box;
    private ShadowCaster2D? shadow;

    public Crate()
    {
        RegisterOperation(nameof(OpenCrate), OpenCrate);
        RegisterOperation(ResetOperation, RestoreCrate);
    }

    protected override void Awake()
    {
        var manager = Engine.FindWithTag(Tags.PickUpManager);
        if (manager != null) puManager = manager.GetComponent<PickupManager>();
        shatterScript = GetComponent<SpriteShatter>();
        box = GetComponent<BoxCollider2D>();
        shadow = GetComponent<ShadowCaster2D>();
        Log.Write(hasSpawned ? "True" : "False");
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (hasSpawned || !(other.CompareTag(Tags.Weapon) || other.CompareTag(Tags.RangedWeapon))) return;
        // Set first: a second weapon touching the crate in the same physics step finds it open already.
        hasSpawned = true;
        if (box != null) box.enabled = false;
        if (shadow != null) shadow.castsShadows = false;
        OpenCrate();
    }

    /// <summary>Breaks the crate and drops a pickup; also reached by name from an explosion.</summary>
    public void OpenCrate()
    {
        Audio.PlayClipAtPoint(crateBreak, transform.position, 0.8f);
        if (shatterScript != null) shatterScript.Shatter();
        Invoke(ResetOperation, RestoreDelay);
        dropNumber = Random.Range(0, 100);
        dropItem = ChooseDrop(dropNumber, Prefs, dropItem);
        Log.Write(dropNumber.ToString(CultureInfo.InvariantCulture));
        if (puManager == null || dropItem < 0 || dropItem >= puManager.items.Count || puManager.items[dropItem] == null) return;
        Instantiate(puManager.items[dropItem], transform.position, Random.Range(0, 359));
    }

    /// <summary>
    /// The drop table (<see cref="Catalog.DropRules"/>): the first rule that matches the roll (0..99) gives the
    /// drop index, a rule's stored key read only when the rule is reached. A roll no rule matches keeps the last drop.
    /// </summary>
    public static int ChooseDrop(int roll, PreferenceStore prefs, int previous)
    {
        foreach (var rule in Catalog.DropRules)
            if (rule.Matches(roll, prefs)) return rule.Drop;
        return previous;
    }

    // The crate's restoration: whole sprite, collision area and shadow back, ready to break again.
    private void RestoreCrate()
    {
        if (shatterScript != null) shatterScript.ResetShatter();
        if (box != null) box.enabled = true;
        if (CompareTag(Tags.Box))
        {
            hasSpawned = false;
            // An explosion switches the caster itself off rather than its shadow: both come back.
            if (shadow != null)
            {
                shadow.enabled = true;
                shadow.castsShadows = true;
            }
        }
    }
}
