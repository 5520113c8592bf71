using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// OPTIONS, the same on the title and in the pause: the volume sliders, full screen, the ways to the
/// CONTROLS, COMFORT and DATA pages (<see cref="ControlsPageBuilder"/>, <see cref="ComfortPageBuilder"/>,
/// <see cref="DataPageBuilder"/>) and BACK. Sizes are reference pixels of the 1280x720 canvas.
/// </summary>
public static class OptionsPageBuilder
{
    /// <summary>The options page's box; COMFORT and DATA take the same size and place.</summary>
    public static readonly Vector2 OptionsBoxSize = new(600, 490);
    /// <summary>Ends of the master volume slider in dB: silent .. full (the mixer's own range).</summary>
    public const float VolumeSliderMinDb = AudioSystem.MixerMinDb, VolumeSliderMaxDb = AudioSystem.MixerMaxDb;

    /// <summary>
    /// An options page: master, music and effects volume sliders with their values, the full-screen
    /// toggle, CONTROLS, COMFORT and DATA (pages of their own over it) and a back button (Esc / B).
    /// <paramref name="subPages"/>, when given, receives the CONTROLS, COMFORT and DATA pages.
    /// </summary>
    public static GameObject Build(GameEngine engine, GameObject parent, string name, Action<float> setVolume, Action<bool> setFullscreen,
        string backOperation, Action back, Vector2? boxOffset = null, List<GameObject>? subPages = null)
    {
        var panel = parent.CreateChild(name);
        UiFactory.Veil(panel);
        var box = UiFactory.Panel(panel, name + "Box", OptionsBoxSize, boxOffset);
        UiFactory.Label(box, "OptionsTitle", "OPTIONS", new LabelStyle(40) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(500, 52)));

        var settings = PlayerSettings.Current;
        var master = VolumeSlider(box, "Volume", "MASTER", 88, engine.Audio.GetMixerFloat(AudioSystem.MasterParameter, out float db) ? db : VolumeSliderMaxDb,
            setVolume);
        VolumeSlider(box, "MusicVolume", "MUSIC", 132, settings.musicVolume, v => settings.ApplyGroupVolume(AudioGroup.Music, v, engine.Time.unscaledTime));
        VolumeSlider(box, "EffectsVolume", "EFFECTS", 176, settings.effectsVolume,
            v => settings.ApplyGroupVolume(AudioGroup.Effects, v, engine.Time.unscaledTime));

        var toggleGo = box.CreateChild("FullscreenToggle");
        var toggle = toggleGo.AddComponent<Toggle>();
        toggle.offSprite = GameArt.Shared.ToggleOff;
        toggle.onSprite = GameArt.Shared.ToggleOn;
        toggle.label = "FULL SCREEN";
        toggle.SetIsOnWithoutNotify(engine.Screen.fullScreen);
        toggle.Place(new Vector2(0.5f, 0f), new Vector2(0, 222), new Vector2(460, 40));
        toggle.onValueChanged.AddListener(v => setFullscreen(v));

        // One column, so that the keys walk straight down: CONTROLS, COMFORT, DATA, BACK.
        var controls = ControlsPageBuilder.Build(engine, parent, name + "Controls", panel, boxOffset);
        var comfort = ComfortPageBuilder.Build(engine, parent, name + "Comfort", panel, boxOffset);
        var data = DataPageBuilder.Build(engine, parent, name + "Data", panel, boxOffset);
        subPages?.AddRange([controls, comfort, data]);
        var pages = new (string operation, string label, GameObject page)[]
        {
            (SettingsPages.OpenControls, "CONTROLS", controls), (SettingsPages.OpenComfort, "COMFORT", comfort), (SettingsPages.OpenData, "DATA", data),
        };
        for (int i = 0; i < pages.Length; i++)
        {
            var page = pages[i].page;
            UiFactory.Button(box, pages[i].operation, pages[i].label, new Vector2(0.5f, 0f), new Vector2(0, 274 + i * 48), new Vector2(300, 42), () =>
            {
                panel.SetActive(false);
                page.SetActive(true);
            }, 22).SameTextSizeAs(UiFactory.OptionsButtons);
        }

        UiFactory.Button(box, backOperation, "BACK", new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(240, 44), back, 22)
            .SameTextSizeAs(UiFactory.OptionsButtons).isBack = true;
        panel.AddComponent<MenuFocus>().first = master;
        panel.AddComponent<FullscreenToggleSync>().toggle = toggle;
        return panel;
    }

    /// <summary>
    /// A volume slider on one line: its name, the slider (its position mapped to dB by <see cref="SliderToDb"/>)
    /// and its value ("50 %", "OFF").
    /// </summary>
    private static Slider VolumeSlider(GameObject box, string name, string title, float y, float decibels, Action<float> set)
    {
        var topLeft = new Vector2(0f, 0f);
        // The three names one size: at a large text size the longest (EFFECTS) sets it.
        UiFactory.Label(box, name + "Label", title, new LabelStyle(22) { Align = TextAlign.Left },
            new UiRect(topLeft, new Vector2(40, y), new Vector2(164, 36)))
            .SameTextSizeAs(UiFactory.VolumeLabels);
        var value = UiFactory.Label(box, name + "Value", "", new LabelStyle(22) { Align = TextAlign.Right, Color = UiFactory.AccentColor },
            new UiRect(topLeft, new Vector2(470, y), new Vector2(86, 36)));
        var slider = box.CreateChild(name + "Slider").AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.trackSprite = GameArt.Shared.SliderTrack;
        slider.fillSprite = GameArt.Shared.SliderFill;
        slider.knobSprite = GameArt.Shared.SliderKnob;
        slider.SetValueWithoutNotify(DbToSlider(decibels));
        slider.Place(topLeft, new Vector2(208, y), new Vector2(254, 36));
        value.text = VolumeText(slider.normalizedValue);
        slider.onValueChanged.AddListener(v =>
        {
            set(SliderToDb(v));
            value.text = VolumeText(slider.normalizedValue);
        });
        return slider;
    }

    /// <summary>
    /// A volume slider's position (0..1) in dB: the gain grows with the square of the position (40 log10),
    /// as loudness is heard, so half way is -12 dB and 70 % about -6 dB, not near silence; the left end is off.
    /// </summary>
    public static float SliderToDb(float position) =>
        position <= 0f ? VolumeSliderMinDb : Math.Clamp(40f * MathF.Log10(Math.Min(position, 1f)), VolumeSliderMinDb, VolumeSliderMaxDb);

    /// <summary>The slider position that gives <paramref name="decibels"/> (see <see cref="SliderToDb"/>).</summary>
    public static float DbToSlider(float decibels) =>
        decibels <= VolumeSliderMinDb ? 0f : Math.Clamp(MathF.Pow(10f, decibels / 40f), 0f, 1f);

    /// <summary>A slider's position as the player reads it: "OFF" at the left end, else a percentage.</summary>
    public static string VolumeText(float normalized)
    {
        int pct = (int)MathF.Round(Math.Clamp(normalized, 0f, 1f) * 100f);
        return pct == 0 ? "OFF" : $"{pct} %";
    }
}
