using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>The title's HOW TO PLAY page: the rules in a few lines, the controls card, PLAY and BACK.</summary>
public static class HowToPlayPageBuilder
{
    public static readonly Vector2 BoxSize = new(1100, 620);

    internal static GameObject Build(GameObject canvas, MainMenu menu)
    {
        var howTo = canvas.CreateChild("HowToPlayPanel");
        UiFactory.Veil(howTo);
        var box = UiFactory.Panel(howTo, "HowToPlayBox", new Vector2(1100, 620));
        UiFactory.Label(box, "HowToPlayTitle", "HOW TO PLAY", new LabelStyle(44) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(900, 56)));
        UiFactory.Label(box, "HowToPlayText", "Your blade spins around you by itself. Steer into enemies so it hits them,\n" +
            "but never let them touch you: one touch ends the run.\n" +
            "Every hit speeds the blade up and wears it down until it shatters -\n" +
            "break crates for new weapons. Dodge the rolling bombs, grab the coins,\n" +
            "and spend your gold in the shop after each run.", new LabelStyle(20),
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 116), new Vector2(1000, 140)));
        MenuParts.ControlsCard(box, new Vector2(0, 60));
        var script = howTo.AddComponent<MenuScript>();
        var play = UiFactory.Button(box, nameof(MenuScript.StartGame), "PLAY", new Vector2(0.5f, 1f), new Vector2(-140, -44), new Vector2(240, 56),
            script.StartGame);
        var back = UiFactory.Button(box, nameof(MainMenu.BackToMenu), "BACK", new Vector2(0.5f, 1f), new Vector2(140, -44), new Vector2(240, 56), () =>
        {
            // The page's own back closes it as well; the menu's BackToMenu leaves it as it is. The menu
            // is shown first, so that the focus can go back to HOW TO PLAY.
            menu.BackToMenu();
            howTo.SetActive(false);
        });
        howTo.AddComponent<MenuFocus>().first = play;
        back.isBack = true;
        howTo.SetActive(false);
        return howTo;
    }
}
