using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Economy;

/// <summary>
/// An item list built once from item records: one copy of the entry template per record (child 0 its
/// picture, child 1 its name, child 2 its price), each charging its cost from the list's own total when
/// clicked. That total is loaded from GoldAmount and never stored: it is a shop window, not a wallet.
/// </summary>
public sealed class Shop : Component
{
    public static int goldAmount { get => GameWorld.Current.shopGold; set => GameWorld.Current.shopGold = value; }

    [Required] public ShopItem[] shopItem = Array.Empty<ShopItem>();
    [Required] public Transform? shopContainer;
    [Required] public GameObject? shopItemTemplate;

    protected override void Start()
    {
        goldAmount = Prefs.GetInt(PrefKeys.GoldAmount, 0);
        PopulateShop();
    }

    public void PopulateShop()
    {
        if (shopItemTemplate == null || shopContainer == null) return;
        foreach (var item in shopItem)
        {
            var entry = Instantiate(shopItemTemplate, shopContainer.position, 0f, shopContainer);
            entry.SetActive(true);
            var button = entry.GetComponent<Button>();
            if (button != null)
            {
                var charged = item;
                button.onClick.AddListener(() => Charge(charged.cost));
            }
            var t = entry.transform;
            var picture = t.childCount > 0 ? t.GetChild(0).gameObject.GetComponent<Image>() : null;
            var itemName = t.childCount > 1 ? t.GetChild(1).gameObject.GetComponent<Text>() : null;
            var price = t.childCount > 2 ? t.GetChild(2).gameObject.GetComponent<Text>() : null;
            if (picture != null) picture.sprite = item.sprite;
            if (itemName != null) itemName.text = item.itemName;
            if (price != null) price.text = item.goldCost;
        }
    }

    /// <summary>A click the list's total cannot pay charges nothing, so the total never goes below 0.</summary>
    private static void Charge(int cost)
    {
        if (goldAmount < cost) return;
        goldAmount -= cost;
    }

    /// <summary>
    /// Changes the list's own total only. Writing it to GoldAmount would put this separate total over
    /// the game's wallet and lose the gold earned or spent there since.
    /// </summary>
    public static void ChangeGoldAmount(int amount) => goldAmount += amount;
}
