/*
 * Builds the hidden COMFORT page over the options page. Each control starts from the value in
 * PlayerSettings.Current and, when used, writes its new value back there at once with the current
 * unscaled time, so there is no apply step. The two buttons step through a fixed set of choices
 * and rewrite their own label; the three switches share one local helper.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Ui;
using static Whirlblade.Game.Scenes.SettingsPages;

namespace Whirlblade.Game.Scenes;

/// <summary>COMFORT: screen shake, hit freeze, reduced flashing, the ghost, the text size, and BACK.</summary>
public static class ComfortPageBuilder
{
    public static GameObject Build(GameEngine engine, GameObject parent, string name, GameObject options, Vector2? boxOffset = null)
    {
        var panel = parent.CreateChild(name);
        UiFactory.Veil(panel);
        // The options page's size and place (clear of the title's logo).
        var box = UiFactory.Panel(panel, name + "Box", OptionsPageBuilder.OptionsBoxSize, boxOffset);
        UiFactory.Label(box, name + "Title", "COMFORT", new LabelStyle(40) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(500, 52)));
        var s = PlayerSettings.Current;
        // A function rather than a stored value, so each change carries the time of the click and
        // not the time the page was built.
        float Now() => engine.Time.unscaledTime;

        // Declared before it is assigned because the click handler refers to the button itself;
        // the handler runs only on a click, when the variable is set.
        Button? shake = null;
        shake = UiFactory.Button(box, ScreenShake, ShakeLabel(s.screenShake), new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(460, 52), () =>
        {
            // Steps 0, 1, 2 and back to 0. The 3 is tied to the number of shake levels: a level
            // numbered 3 or more would not be reached.
            var next = (ShakeLevel)(((int)PlayerSettings.Current.screenShake + 1) % 3);
            PlayerSettings.Current.SetScreenShake(next, Now());
            shake!.label = ShakeLabel(PlayerSettings.Current.screenShake);
        }, 22);

        Toggle Switch(string objectName, string label, float y, bool on, Action<bool> set)
        {
            var t = box.CreateChild(objectName).AddComponent<Toggle>();
            t.offSprite = Art.GameArt.Shared.ToggleOff;
            t.onSprite = Art.GameArt.Shared.ToggleOn;
            t.label = label;
            // Sets the starting state without raising onValueChanged, so building the page does
            // not write the setting back.
            t.SetIsOnWithoutNotify(on);
            t.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(520, 40));
            t.onValueChanged.AddListener(v => set(v));
            return t;
        }
        Switch(HitFreezeToggle, "HIT FREEZE", 166, s.hitFreeze, v => PlayerSettings.Current.SetHitFreeze(v, Now()));
        Switch(ReduceFlashingToggle, "REDUCE FLASHING", 216, s.reduceFlashing, v => PlayerSettings.Current.SetReduceFlashing(v, Now()));
        Switch(GhostToggle, "GHOST", 266, s.ghost, v => PlayerSettings.Current.SetGhost(v, Now()));

        Button? size = null;
        size = UiFactory.Button(box, TextSize, TextSizeLabel(s.textScale), new Vector2(0.5f, 0f), new Vector2(0, 322), new Vector2(460, 52), () =>
        {
            var scales = PlayerSettings.TextScales;
            // Takes the next size and wraps from the last to the first. A stored scale that is not
            // in the list gives index -1, so the click picks entry 0.
            int next = scales[(Array.IndexOf(scales, PlayerSettings.Current.textScale) + 1) % scales.Length];
            PlayerSettings.Current.SetTextScale(next, Now());
            size!.label = TextSizeLabel(PlayerSettings.Current.textScale);
        }, 22);

        BackButton(box, BackFromComfort, panel, options, new Vector2(0.5f, 1f), new Vector2(0, -22), 52);
        panel.AddComponent<MenuFocus>().first = shake;
        panel.SetActive(false);
        return panel;
    }
}
