/*
 * Checks the wrapper SceneCheck.Checked, which lets a scene build itself and then refuses the load
 * if a required reference is empty. One test wraps the real play scene, blanks a single reference
 * and expects a SceneBuildException naming the component, field and object path. The other loads
 * each registered scene in turn, so a builder that leaves out a reference fails there.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Tests.Core;

/// <summary>The play scene's build is checked: a reference it needs, left empty, stops the load with its name.</summary>
public class SceneReferenceTests
{
    [Theory]
    [InlineData("Player", "Player.weaponManager on \"Player\"")]
    [InlineData("Enemy", "Enemy.DeathParticle on \"Enemy\"")] // the enemy template, reached through the spawner
    [InlineData("ShopCard", "ShopCard.levelLabel on \"ShopCanvas/CharacterShop/CharacterShopBox/ElfCard\"")]
    public void A_play_scene_with_a_required_reference_left_empty_does_not_load(string what, string named)
    {
        using var h = new GameHarness(scene: null, seedStore: GameHarness.NotFirstStart);
        h.Engine.Scenes.Register(90, "BrokenPlay", SceneCheck.Checked("BrokenPlay", e =>
        {
            // The reference is blanked after the build and inside the wrapped delegate, so the
            // check that follows the delegate meets the scene already broken.
            BaseGameScene.Build(e);
            switch (what)
            {
                case "Player": Built(e, "Player").GetComponent<Player>()!.weaponManager = null; break;
                case "Enemy": Built(e, "EnemySpawners").GetComponent<SpawnManager>()!.Enemy!.GetComponent<Enemy>()!.DeathParticle = null; break;
                case "ShopCard": Built(e, "ElfCard").GetComponent<ShopCard>()!.levelLabel = null; break;
            }
        }));
        var error = Assert.Throws<SceneBuildException>(() => h.Engine.Scenes.LoadSceneImmediately("BrokenPlay"));
        // The whole message is compared, so the count of 1 also shows that the rest of the scene
        // was complete.
        Assert.Equal($"scene \"BrokenPlay\" left 1 required reference empty: {named}", error.Message);
    }

    [Fact]
    public void Every_scene_of_the_game_builds_with_all_its_required_references()
    {
        using var h = new GameHarness(scene: null, seedStore: GameHarness.NotFirstStart);
        // The list is copied first, so loading scenes cannot disturb the enumeration.
        foreach (var (index, name) in h.Engine.Scenes.Registered.ToList())
        {
            h.Engine.Scenes.LoadSceneImmediately(index);
            Assert.Equal(name, h.Engine.Scenes.ActiveSceneName);
        }
    }

    private static GameObject Built(GameEngine e, string name) => e.AllObjects.First(o => o.name == name);
}
