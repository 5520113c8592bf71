using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Scenes;

/// <summary>The HUD's melee weapon in hand and its wear, bottom right (the timed weapons use the bottom left).</summary>
public static class MeleeWearBuilder
{
    /// <summary>Pips of the HUD's melee wear row, and their size and gap in reference pixels.</summary>
    public const int MeleeWearPips = 10;
    public static readonly Vector2 MeleeWearPipSize = new(9, 14);
    public const float MeleeWearPipGap = 3;
    /// <summary>Lit, worn (at the red tint's durability) and spent pips: told apart by lightness as well as hue.</summary>
    public static readonly Color MeleeWearFull = Color.Hex("#f2efe6"), MeleeWearWorn = Color.Hex("#f08c32"),
        MeleeWearEmpty = new(0.1f, 0.08f, 0.15f, 0.75f), MeleeWearWarn = Color.Hex("#ff3b3b");
    /// <summary>Hits before the blade breaks at which its pips flash and the warning sounds.</summary>
    public const int MeleeWarnHits = 3;

    internal static void Build(PlayKit kit, GameObject hudCanvas, WeaponManager manager)
    {
        var anchor = new Vector2(1f, 1f);
        var root = hudCanvas.CreateChild("MeleeWear");
        var wear = root.AddComponent<Ui.MeleeWearDisplay>();
        wear.weaponManager = manager;
        float rowWidth = MeleeWearPips * (MeleeWearPipSize.X + MeleeWearPipGap) - MeleeWearPipGap;
        wear.icon = UiFactory.Picture(root, "MeleeWearIcon", kit.Art.Sword, anchor, new Vector2(-24 - rowWidth / 2, -64), new Vector2(56, 56));
        for (int i = 0; i < MeleeWearPips; i++)
        {
            var pip = root.CreateChild("MeleeWearPip" + i).AddComponent<Image>();
            float x = -24 - rowWidth + MeleeWearPipSize.X / 2 + i * (MeleeWearPipSize.X + MeleeWearPipGap);
            pip.Place(anchor, new Vector2(x, -22), MeleeWearPipSize);
            wear.pips.Add(pip);
        }
        wear.fullColor = MeleeWearFull;
        wear.wornColor = MeleeWearWorn;
        wear.emptyColor = MeleeWearEmpty;
        wear.wornAt = Weapon.RedTintDurability;
        wear.warnAt = MeleeWarnHits;
        wear.warnColor = MeleeWearWarn;
        wear.warningSound = kit.Sounds.BladeWarning;
        var tough = UiFactory.Label(root, "ToughBladeText", "TOUGH BLADE", new LabelStyle(16) { Color = UiFactory.AccentColor },
            new UiRect(anchor, new Vector2(-24 - rowWidth / 2, -106), new Vector2(rowWidth + 20, 22)));
        wear.toughBadge = tough.gameObject;
    }
}
