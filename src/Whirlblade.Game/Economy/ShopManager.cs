using System.Collections;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Economy;

/// <summary>
/// The shop of the play scene, on the Player object. Holds the game's one gold total and sells
/// characters, weapons, the one-run upgrades and the permanent double gold with it; an owned character
/// or weapon is activated by the button that bought it. Its screens and the per-frame labels live in
/// ShopManager.Screens.cs.
/// </summary>
/// <remarks>
/// Every purchase stores the new <see cref="PrefKeys.GoldAmount"/> together with the goods, so the store
/// never holds goods that were not paid for, whenever the game is closed.
/// </remarks>
public sealed partial class ShopManager : Component
{
    /// <summary>The gold total of the whole game (one wallet), stored as GoldAmount at every change.</summary>
    public static int goldAmount { get => GameWorld.Current.shopManagerGold; set => GameWorld.Current.shopManagerGold = value; }

    /// <summary>Seconds (real time) a feedback message stays up, then hidden before it is cleared.</summary>
    public const float FeedbackShownSeconds = 2f, FeedbackHiddenSeconds = 1f;

    [Required] public Player? player;
    [Required] public Text? cannotAffordItem, LowLevelCharacter;
    [Required] public Text? feedbackTextWeaponShop, LowLevelWeapon;
    [Required] public Text? feedbackTextGoldShop;
    /// <summary>The items screen's message line: confirms a purchase (the Part's items have no message of their own).</summary>
    public Text? feedbackTextItemShop;
    /// <summary>Said on the screen where a BUY found too little gold.</summary>
    public const string NotEnoughGoldText = "NOT ENOUGH GOLD";
    public const string ItemReadySuffix = " ready for your next run";
    public const string ItemAlreadyReadySuffix = " is already ready for your next run";
    /// <summary>The cards of every screen, as the scene built them: their price and level labels are the goods' labels.</summary>
    [Required] public List<ShopCard> cards = new();

    /// <summary>Copies of the stored purchased keys, refreshed by the display step; the character purchases test these.</summary>
    public int isWizardPurchased, IsElfPurchased, IsPhantomPurchased;

    /// <summary>
    /// One operation per good of the catalog, under the name its card's button carries ("PurchaseWizardChar",
    /// "PurchaseThrowingDaggerWeapon", "EnableDefaultSword" ...), which scripts and stored scripts click.
    /// </summary>
    public ShopManager()
    {
        foreach (var goods in Catalog.AllGoods) RegisterOperation(goods.Card.Operation, () => Buy(goods));
        RegisterOperation(nameof(ResetProgress), ResetProgress);
        RegisterScreenOperations();
    }

    protected override void Start()
    {
        goldAmount = Prefs.GetInt(PrefKeys.GoldAmount, 0);
        // Every run counts its own gold for the death popup, however the last run was left (the popup's
        // NEXT clears it too, but Space, PLAY AGAIN from the menu or the title never pass there).
        GoldScript.goldThisRun = 0;
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (possibly negative) to the gold total and stores the new total. The
    /// total stops at the ends of an int instead of wrapping round to the other sign.
    /// </summary>
    public static void ChangeGoldAmount(int amount)
    {
        goldAmount = (int)Math.Clamp((long)goldAmount + amount, int.MinValue, int.MaxValue);
        if (store != null) store.SetInt(PrefKeys.GoldAmount, goldAmount);
    }

    /// <summary>The store of the running game, for the static gold change (coins call it without a shop at hand).</summary>
    internal static PreferenceStore? store { get => GameWorld.Current.store; set => GameWorld.Current.store = value; }

    protected override void Awake() => store = Prefs;

    private int Level => player != null ? player.Player_Level : 0;

    /// <summary>Takes the price out of the one wallet and stores the new total at once.</summary>
    private void Pay(int price)
    {
        goldAmount -= price;
        Prefs.SetInt(PrefKeys.GoldAmount, goldAmount);
    }

    /// <summary>The press of a good's button: buys it, or activates it when it is free or owned, by the screen it is sold on.</summary>
    public void Buy(ShopGoods goods)
    {
        var character = Array.Find(Catalog.Characters, c => c.Goods == goods);
        if (character != null) PurchaseCharacter(character);
        else if (Array.IndexOf(Catalog.WeaponGoods, goods) >= 0) PurchaseWeapon(goods);
        else if (goods.Permanent) PurchasePermanent(goods);
        else PurchaseUpgrade(goods);
    }

    /// <summary>The card that shows <paramref name="goods"/>, if the scene built one.</summary>
    public ShopCard? CardOf(ShopGoods goods) => cards.Find(c => c != null && c.goods == goods);

    // ---- characters ----

    // The free character (no purchased key) is only put on.
    private void PurchaseCharacter(CharacterKind character)
    {
        if (character.OwnedCopy is null)
        {
            ActivateCharacter(character);
            Feedback(cannotAffordItem, character.Goods.ActivatedMessage!, DisableText);
        }
        else PurchaseCharacter(character, character.OwnedCopy(this));
    }

    /// <param name="owned">
    /// the purchased copy of the last display step, not the store: a press that buys never also activates.
    /// The buy also asks the store, so that a second press in the same frame (the copy not yet refreshed)
    /// neither charges again nor buys twice.
    /// </param>
    private void PurchaseCharacter(CharacterKind character, int owned)
    {
        var goods = character.Goods;
        int level = Level;
        if (goldAmount >= goods.Price && owned == 0 && Prefs.GetInt(goods.PurchasedKey!) == 0 && level >= goods.Level)
        {
            Pay(goods.Price);
            Prefs.SetInt(goods.PurchasedKey!, 1);
            ActivateCharacter(character);
            Feedback(cannotAffordItem, goods.BoughtMessage!, DisableText);
        }
        // Not a press in the frame of the purchase (its copy still reads 0): that one has just bought it.
        else if (owned == 0 && Prefs.GetInt(goods.PurchasedKey!) == 0 && level >= goods.Level)
            Feedback(cannotAffordItem, NotEnoughGoldText, DisableText);
        if (owned == 0 && level < goods.Level)
            Feedback(LowLevelCharacter, goods.LevelMessage, DisableTextLevelRequirementCharacter);
        if (owned == 1)
        {
            ActivateCharacter(character);
            Feedback(cannotAffordItem, goods.ActivatedMessage!, DisableText);
        }
    }

    private void ActivateCharacter(CharacterKind character)
    {
        foreach (var key in PrefKeys.CharacterSelection) Prefs.SetInt(key, key == character.Goods.ActiveKey ? 1 : 0);
        if (player != null) character.PutOn(player);
    }

    // ---- weapons ----

    private void PurchaseWeapon(ShopGoods goods)
    {
        if (goods.PurchasedKey is not { } owned)
        {
            // The free sword: equipped by a press.
            Feedback(feedbackTextWeaponShop, goods.ActivatedMessage!, DisableTextWeaponShop);
            ActivateWeapon(goods.ActiveKey);
            return;
        }
        if (goldAmount >= goods.Price && Prefs.GetInt(owned) == 0 && Level >= goods.Level)
        {
            Pay(goods.Price);
            Prefs.SetInt(owned, 1);
            Feedback(feedbackTextWeaponShop, goods.BoughtMessage!, DisableTextWeaponShop);
            var card = CardOf(goods);
            if (card != null && card.priceLabel != null) card.priceLabel.text = "OWNED";
            if (goods.LogsPurchase)
            {
                Log.Write(Prefs.GetInt(owned).ToString(System.Globalization.CultureInfo.InvariantCulture));
                Log.Write(goods.BoughtMessage!);
            }
            ActivateWeapon(goods.ActiveKey);
        }
        else if (Prefs.GetInt(owned) == 1)
        {
            Feedback(feedbackTextWeaponShop, goods.ActivatedMessage!, DisableTextWeaponShop);
            ActivateWeapon(goods.ActiveKey);
        }
        else if (Level >= goods.Level)
            Feedback(feedbackTextWeaponShop, NotEnoughGoldText, DisableTextWeaponShop);
        if (Prefs.GetInt(owned) == 0 && Level < goods.Level)
            Feedback(LowLevelWeapon, goods.LevelMessage, DisableTextLevelRequirementWeapon);
    }

    private void ActivateWeapon(string activeKey)
    {
        foreach (var key in PrefKeys.WeaponSelection) Prefs.SetInt(key, key == activeKey ? 1 : 0);
        Prefs.Save();
    }

    // ---- upgrades ----

    private void PurchaseUpgrade(ShopGoods goods)
    {
        if (Prefs.GetInt(goods.ActiveKey) != 0)
        {
            Feedback(feedbackTextItemShop, goods.Name + ItemAlreadyReadySuffix, DisableTextItemShop);
            return;
        }
        if (goldAmount < goods.Price)
        {
            Feedback(feedbackTextItemShop, NotEnoughGoldText, DisableTextItemShop);
            return;
        }
        Pay(goods.Price);
        bool shield = goods == Catalog.Shield;
        if (shield && player != null && player.shield != null) player.shield.SetActive(true);
        Prefs.SetInt(goods.ActiveKey, 1);
        if (shield && player != null) player.shieldBuffActive = true;
        Prefs.Save();
        Feedback(feedbackTextItemShop, goods.Name + ItemReadySuffix, DisableTextItemShop);
    }

    /// <summary>The gold screen's good: bought once, kept for good (only the reset takes it away).</summary>
    private void PurchasePermanent(ShopGoods goods)
    {
        if (Prefs.GetInt(goods.ActiveKey) != 0) return;
        if (goldAmount < goods.Price)
        {
            Feedback(feedbackTextGoldShop, NotEnoughGoldText, DisableTextGoldShop);
            return;
        }
        Pay(goods.Price);
        Prefs.SetInt(goods.ActiveKey, 1);
        Prefs.Save();
        Feedback(feedbackTextGoldShop, goods.BoughtMessage!, DisableTextGoldShop);
    }

    /// <summary>Forgets everything: the gold total reads 0 at once and every stored key is gone.</summary>
    public void ResetProgress()
    {
        goldAmount = 0;
        Prefs.DeleteAll();
    }

    // ---- feedback ----

    private void Feedback(Text? text, string message, Func<IEnumerator> sequence)
    {
        if (text == null) return;
        // One message at a time in the screen's one place: the other line of the screen gives way.
        foreach (var other in MessageLines())
            if (other != null && other != text && other.transform.parent == text.transform.parent) other.text = "";
        text.text = message;
        StartCoroutine(sequence());
    }

    public IEnumerator DisableText() => FeedbackSequence(cannotAffordItem);
    public IEnumerator DisableTextWeaponShop() => FeedbackSequence(feedbackTextWeaponShop);
    public IEnumerator DisableTextLevelRequirementCharacter() => FeedbackSequence(LowLevelCharacter);
    public IEnumerator DisableTextLevelRequirementWeapon() => FeedbackSequence(LowLevelWeapon);
    public IEnumerator DisableTextGoldShop() => FeedbackSequence(feedbackTextGoldShop);
    public IEnumerator DisableTextItemShop() => FeedbackSequence(feedbackTextItemShop);

    private Text?[] MessageLines() =>
        [cannotAffordItem, LowLevelCharacter, feedbackTextWeaponShop, LowLevelWeapon, feedbackTextGoldShop, feedbackTextItemShop];

    /// <summary>
    /// Shows a message for 2 real seconds (the run is stopped while the shop is open), hides it for 1,
    /// then clears it. Nothing cancels a running sequence: a second message within 3 seconds is hidden
    /// and cleared by the first one's later steps.
    /// </summary>
    private static IEnumerator FeedbackSequence(Text? text)
    {
        if (text == null) yield break;
        text.enabled = true;
        yield return Wait.Realtime(FeedbackShownSeconds);
        text.enabled = false;
        yield return Wait.Realtime(FeedbackHiddenSeconds);
        text.text = "";
        text.enabled = true;
    }
}
