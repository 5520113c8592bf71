using System.Globalization;
using System.Text;
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Bench;

/// <summary>
/// An input script for a long headless run: a player who wanders (keys and pad stick), pauses now and
/// then, and every few seconds walks through the death menu (next, the shop and its buttons, leave
/// the shop, continue). Clicks that find no shown button do nothing, so the same cycle works whether
/// the player is alive or dead; the crowd kills the player often enough for many deaths.
/// </summary>
public static class SoakScript
{
    private static readonly string[] MoveKeys = ["W", "A", "S", "D", "Up", "Down", "Left", "Right"];

    public static string Make(ulong seed, float seconds)
    {
        var rng = new Rng(seed);
        var buttons = ButtonNames();
        // Buttons of the shop screens and the menus around them; quitting, going back to the title and the
        // flow buttons (pressed on their own below) stay out of the random presses; so does watching a
        // replay, which ends at the title.
        var shopButtons = buttons.Where(b => b is not ("openShop" or "exitShop" or "Continue" or "ShowDeathMenu" or "TutorialPopupMenuDisable"
            or "QuitGame" or "BackToMenu" or "ResumeGame" or PauseMenuBuilder.AskBackToMenu or PauseMenuBuilder.AskQuitGame or "WatchReplay")
            && !b.StartsWith("WatchEntry", StringComparison.Ordinal)).ToArray();
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"# soak input: seed {seed}, {seconds} s; buttons seen: {string.Join(' ', buttons)}");
        void At(float t, string what) => sb.Append(t.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ').AppendLine(what);

        At(0.5f, "click TutorialPopupMenuDisable");
        var held = new List<string>();
        float nextMove = 1f, nextMenu = rng.Range(3f, 8f), nextPause = rng.Range(20f, 60f);
        for (float t = 1f; t < seconds; t += 0.05f)
        {
            if (t >= nextMove)
            {
                foreach (var k in held) At(t, "up " + k);
                held.Clear();
                float r = rng.NextFloat();
                if (r < 0.6f)
                {
                    held.Add(MoveKeys[rng.Range(0, MoveKeys.Length)]);
                    string second = MoveKeys[rng.Range(0, MoveKeys.Length)];
                    if (rng.NextFloat() < 0.4f && !held.Contains(second)) held.Add(second);
                    foreach (var k in held) At(t, "down " + k);
                    At(t, "pad 0 0");
                }
                else if (r < 0.9f)
                {
                    At(t, string.Create(CultureInfo.InvariantCulture, $"pad {rng.Range(-1f, 1f):0.##} {rng.Range(-1f, 1f):0.##}"));
                }
                else At(t, "pad 0 0"); // stand still
                nextMove = t + rng.Range(0.3f, 2.5f);
            }
            if (t >= nextMenu)
            {
                At(t, "click ShowDeathMenu");
                bool shop = rng.NextFloat() < 0.7f;
                if (shop)
                {
                    At(t + 0.2f, "click openShop");
                    int presses = rng.Range(0, 4);
                    for (int i = 0; i < presses && shopButtons.Length > 0; i++)
                        At(t + 0.4f + 0.2f * i, "click " + shopButtons[rng.Range(0, shopButtons.Length)]);
                    At(t + 1.4f, "click exitShop");
                }
                // Back from the shop the focus is on SHOP, which Space would press: there the button continues.
                At(t + 1.6f, rng.NextFloat() < 0.5f && !shop ? "tap Space" : "click Continue");
                At(t + 1.7f, "tap PadA");
                nextMenu = t + rng.Range(4f, 12f);
                nextPause = MathF.Max(nextPause, t + 2f);
            }
            if (t >= nextPause)
            {
                // No confirming key while the pause menu is up: it would press whichever button has the
                // focus, and one of them quits the game.
                float resume = t + rng.Range(0.2f, 2f);
                At(t, "tap Escape");
                At(resume, rng.NextFloat() < 0.5f ? "tap Escape" : "click ResumeGame");
                nextPause = t + rng.Range(20f, 60f);
                nextMenu = MathF.Max(nextMenu, resume + 0.5f);
            }
        }
        return sb.ToString();
    }

    /// <summary>Every button of the play scene, by object name, in creation order.</summary>
    private static List<string> ButtonNames()
    {
        var names = new List<string>();
        using var engine = new GameEngine(new EngineOptions { RecordSounds = false });
        GameSetup.Install(engine);
        engine.Scenes.LoadSceneImmediately(BaseGameScene.Name);
        foreach (var go in engine.AllObjects)
            if (go.IsAlive && go.GetComponent<Button>() != null && !names.Contains(go.name)) names.Add(go.name);
        return names;
    }
}
