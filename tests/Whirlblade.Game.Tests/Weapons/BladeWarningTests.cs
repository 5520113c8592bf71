/*
 * Checks what the player sees and hears as a blade wears out, and the crate icons that follow once
 * no weapon is left. The tests set the durability or disable the weapons directly and then step
 * frames, so that the display and the indicators can pick up the new state.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests.Weapons;

/// <summary>The end of a blade is readable: the warning three hits before, and crates to look for once it has gone.</summary>
public class BladeWarningTests
{
    [Fact]
    public void Three_hits_before_the_blade_breaks_its_pips_flash_and_the_warning_sounds_once()
    {
        using var h = WeaponsFixture.PlayScene();
        h.Step(3);
        var sword = h.Get<Weapon>("Sword");
        var wear = h.Get<MeleeWearDisplay>("MeleeWear");
        var pips = Enumerable.Range(0, MeleeWearBuilder.MeleeWearPips).Select(i => h.FindAny("MeleeWearPip" + i).GetComponent<Image>()!).ToList();
        // One hit above the threshold: neither the colour nor the sound may come yet.
        sword.durability = MeleeWearBuilder.MeleeWarnHits + 1;
        h.Step(2);
        Assert.DoesNotContain(pips, p => p.color == MeleeWearBuilder.MeleeWearWarn);
        Assert.Equal(0, h.Count(GameSoundsFor(h).BladeWarning));

        sword.durability = MeleeWearBuilder.MeleeWarnHits;
        // A flashing pip can show either colour in a given frame, so the colours of 30 frames are
        // collected.
        var seen = new HashSet<Color>();
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            seen.Add(pips[0].color);
        }
        Assert.Contains(MeleeWearBuilder.MeleeWearWarn, seen);
        Assert.Contains(MeleeWearBuilder.MeleeWearWorn, seen); // flashing, not a steady colour
        // More wear below the threshold must not sound the warning again; the count of 1 covers
        // both stages.
        sword.durability = 2;
        h.Step(3);
        Assert.Equal(1, h.Count(GameSoundsFor(h).BladeWarning));
        Assert.True(wear.warned);
    }

    private static Whirlblade.Game.Sound.GameSounds GameSoundsFor(GameHarness _) => Whirlblade.Game.Sound.GameSounds.Shared;

    [Fact]
    public void Crates_get_edge_icons_only_while_the_player_has_no_weapon()
    {
        using var h = WeaponsFixture.PlayScene();
        h.Step(3);
        var gates = h.Engine.AllObjects.Select(o => o.GetComponent<UnarmedCrateIndicator>()).Where(g => g != null).ToList();
        // The count comes first because Assert.All passes on an empty list.
        Assert.Equal(PickupsBuilder.CratePositions.Length, gates.Count);
        Assert.All(gates, g => Assert.False(g!.indicator!.enabled));

        h.Get<WeaponManager>("Player").DisableWeapons();
        h.Step();
        Assert.All(gates, g => Assert.True(g!.indicator!.enabled));

        // A broken crate has nothing to find.
        var crate = gates[0]!.GetComponent<Crate>()!;
        crate.OpenCrate();
        h.Step();
        Assert.False(gates[0]!.indicator!.enabled);
        // The other crate keeps its icon, so opening one crate affects that crate alone.
        Assert.True(gates[1]!.indicator!.enabled);
    }
}
