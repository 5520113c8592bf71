using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Sound;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// Pieces that the title scene and the play scene share: the persistent music object, the options
/// panel, the mute buttons and the controls card. Sizes are reference pixels of the 1280x720 canvas.
/// </summary>
public static class MenuParts
{
    /// <summary>Loudness of the menu music under the effects, 0..1.</summary>
    public const float MusicVolume = 0.7f;
    /// <summary>Ends of the master volume slider in dB: silent .. full (the mixer's own range).</summary>
    public const float VolumeSliderMinDb = AudioSystem.MixerMinDb, VolumeSliderMaxDb = AudioSystem.MixerMaxDb;

    public static readonly Vector2 MenuButtonSize = new(320, 60);
    public const float MenuButtonGap = 74;

    /// <summary>
    /// The music object tagged "Music": a looping source of the menu music, its player, the keeper
    /// that lets only the first such object live on across scene loads, and the weapons' swing sounds.
    /// </summary>
    public static GameObject MusicObject(GameEngine engine)
    {
        var go = engine.CreateObject("Music");
        go.tag = DontDestroyMusic.MusicTag;
        // First, so that a copy brought by a reload is switched off before its source could sound.
        go.AddComponent<DontDestroyMusic>();
        var source = go.AddComponent<AudioSource>();
        source.clip = GameSounds.Shared.Music;
        source.loop = true;
        source.volume = MusicVolume;
        source.group = AudioGroup.Music;
        source.playOnAwake = true;
        go.AddComponent<Ui.MenuMusic>();
        // The melee weapons find their swing sounds through the same tag: 0 dagger, 1 sword, 2 axe.
        var sounds = GameSounds.Shared;
        go.AddComponent<AudioManager>().weaponSounds = Catalog.SwingSounds.Select(swing => swing.Clip(sounds)).ToList();
        return go;
    }

    private static readonly Dictionary<Color, Texture2D> badges = new();

    /// <summary>Where the centre of an edge icon's frame sits in its texture (0..1 of the side): below the pointer.</summary>
    public static readonly Vector2 IndicatorFrameCentre = new(0.5f, 19f / 32f);

    /// <summary>
    /// An edge icon's frame, looking like interface and not like something on the floor: a dark,
    /// see-through round badge with a ring in <paramref name="tint"/> and a pointer on top that the
    /// indicator turns toward its object (the symbol of what is out there is drawn inside, upright).
    /// Round, and twice the art's resolution, so that it stays clean at any turn. Made once per tint.
    /// </summary>
    public static Texture2D IndicatorFrame(Color tint)
    {
        lock (badges)
        {
            if (badges.TryGetValue(tint, out var made)) return made;
            const int size = 32;
            const float cx = 16f, cy = 19f, outer = 12.5f, ring = 11f, fill = 9f;
            const byte borderAlpha = 230, fillAlpha = 160;
            var outline = Palette.Game['k'];
            var img = new ImageData(size, size);
            void Put(int x, int y, Color c, byte a) =>
                img.SetPixel(x, y, (byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), a);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy, r = MathF.Sqrt(dx * dx + dy * dy);
                    // The pointer: a triangle from the ring's top up to the texture's edge.
                    float half = (y + 0.5f - 0.5f) * 0.55f;
                    bool pointer = y < cy - ring && MathF.Abs(x + 0.5f - cx) <= half;
                    bool pointerEdge = pointer && MathF.Abs(x + 0.5f - cx) > half - 1.2f;
                    if (r <= fill) Put(x, y, outline, fillAlpha);
                    else if (r <= ring) Put(x, y, tint, borderAlpha);
                    else if (pointer) Put(x, y, pointerEdge ? outline : tint, borderAlpha);
                    else if (r <= outer) Put(x, y, outline, borderAlpha);
                }
            made = new Texture2D("IndicatorFrame" + badges.Count, img);
            badges[tint] = made;
            return made;
        }
    }

    /// <summary>
    /// An options page: master, music and effects volume sliders with their values, the full-screen
    /// toggle, CONTROLS, COMFORT and DATA (pages of their own over it) and a back button (Esc / B).
    /// <paramref name="subPages"/>, when given, receives the CONTROLS, COMFORT and DATA pages.
    /// </summary>
    public static GameObject OptionsPanel(GameEngine engine, GameObject parent, string name, Action<float> setVolume, Action<bool> setFullscreen,
        string backOperation, Action back, Vector2? boxOffset = null, List<GameObject>? subPages = null)
    {
        var panel = parent.CreateChild(name);
        UiFactory.Veil(panel);
        var box = UiFactory.Panel(panel, name + "Box", new Vector2(600, 490), boxOffset);
        UiFactory.Label(box, "OptionsTitle", "OPTIONS", new LabelStyle(40) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(500, 52)));

        var settings = PlayerSettings.Current;
        var master = VolumeSlider(box, "Volume", "MASTER", 88, engine.Audio.GetMixerFloat(AudioSystem.MasterParameter, out float db) ? db : VolumeSliderMaxDb, setVolume);
        VolumeSlider(box, "MusicVolume", "MUSIC", 132, settings.musicVolume, v => settings.ApplyGroupVolume(AudioGroup.Music, v, engine.Time.unscaledTime));
        VolumeSlider(box, "EffectsVolume", "EFFECTS", 176, settings.effectsVolume, v => settings.ApplyGroupVolume(AudioGroup.Effects, v, engine.Time.unscaledTime));

        var toggleGo = box.CreateChild("FullscreenToggle");
        var toggle = toggleGo.AddComponent<Toggle>();
        toggle.offSprite = GameArt.Shared.ToggleOff;
        toggle.onSprite = GameArt.Shared.ToggleOn;
        toggle.label = "FULL SCREEN";
        toggle.SetIsOnWithoutNotify(engine.Screen.fullScreen);
        toggle.Place(new Vector2(0.5f, 0f), new Vector2(0, 222), new Vector2(460, 40));
        toggle.onValueChanged.AddListener(v => setFullscreen(v));

        // One column, so that the keys walk straight down: CONTROLS, COMFORT, DATA, BACK.
        var controls = SettingsPages.ControlsPanel(engine, parent, name + "Controls", panel, boxOffset);
        var comfort = SettingsPages.ComfortPanel(engine, parent, name + "Comfort", panel, boxOffset);
        var data = SettingsPages.DataPanel(engine, parent, name + "Data", panel, boxOffset);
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

        UiFactory.Button(box, backOperation, "BACK", new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(240, 44), back, 22).SameTextSizeAs(UiFactory.OptionsButtons).isBack = true;
        panel.AddComponent<MenuFocus>().first = master;
        panel.AddComponent<FullscreenToggleSync>().toggle = toggle;
        return panel;
    }

    /// <summary>A volume slider on one line: its name, the slider (its position mapped to dB by <see cref="SliderToDb"/>) and its value ("50 %", "OFF").</summary>
    private static Slider VolumeSlider(GameObject box, string name, string title, float y, float decibels, Action<float> set)
    {
        var topLeft = new Vector2(0f, 0f);
        // The three names one size: at a large text size the longest (EFFECTS) sets it.
        UiFactory.Label(box, name + "Label", title, new LabelStyle(22) { Align = TextAlign.Left }, new UiRect(topLeft, new Vector2(40, y), new Vector2(164, 36)))
            .SameTextSizeAs(UiFactory.VolumeLabels);
        var value = UiFactory.Label(box, name + "Value", "", new LabelStyle(22) { Align = TextAlign.Right, Color = UiFactory.AccentColor }, new UiRect(topLeft, new Vector2(470, y), new Vector2(86, 36)));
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

    /// <summary>Keeps <paramref name="text"/> naming the keys bound now, for the device last used.</summary>
    public static Text Prompt(Text text, Func<InputBindings, InputDevice, string> make)
    {
        var p = text.gameObject.AddComponent<BindingPrompt>();
        p.target = text;
        p.make = make;
        return text;
    }

    /// <summary>
    /// A question over a page, hidden until <see cref="GameObject.SetActive"/>: the way out (the back
    /// button, and the one that takes the focus, so a stray Enter never does the irreversible thing) and
    /// the button named <paramref name="yesOperation"/> that does it.
    /// </summary>
    public static GameObject Confirmation(GameObject parent, string name, string title, string text, string noLabel,
        string yesOperation, string yesLabel, Action yes)
    {
        var confirm = parent.CreateChild(name);
        UiFactory.Veil(confirm, alpha: 0.6f);
        var box = UiFactory.Panel(confirm, name + "Box", new Vector2(560, 300));
        UiFactory.Label(box, name + "Title", title, new LabelStyle(34) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(520, 44)));
        UiFactory.Label(box, name + "Text", text, new LabelStyle(22) { Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(520, 70)));
        var no = UiFactory.Button(box, "Cancel" + name, noLabel, new Vector2(0f, 1f), new Vector2(40, -30), new Vector2(220, 56), () => confirm.SetActive(false), 22);
        no.isBack = true;
        UiFactory.Button(box, yesOperation, yesLabel, new Vector2(1f, 1f), new Vector2(-40, -30), new Vector2(220, 56), yes, 22);
        confirm.AddComponent<MenuFocus>().first = no;
        confirm.SetActive(false);
        return confirm;
    }

    /// <summary>
    /// "MUTE" and "UNMUTE" in one place: the one shown is the one that applies now (mute lasts for the
    /// whole session, across scenes).
    /// </summary>
    public static void MuteButtons(GameEngine engine, GameObject parent, Vector2 anchor, Vector2 offset)
    {
        var holder = parent.CreateChild("MuteButtons");
        var mute = holder.AddComponent<MuteButton>();
        var size = new Vector2(200, 52);
        Button? muteButton = null, unmuteButton = null;
        muteButton = UiFactory.Button(holder, nameof(MuteButton.Mute), "MUTE", anchor, offset, size, () =>
        {
            mute.Mute();
            muteButton!.gameObject.SetActive(false);
            unmuteButton!.gameObject.SetActive(true);
            engine.Ui.SetFocus(unmuteButton);
        }, 22);
        unmuteButton = UiFactory.Button(holder, nameof(MuteButton.UnMute), "UNMUTE", anchor, offset, size, () =>
        {
            mute.UnMute();
            unmuteButton!.gameObject.SetActive(false);
            muteButton!.gameObject.SetActive(true);
            engine.Ui.SetFocus(muteButton);
        }, 22);
        bool muted = engine.Audio.ListenerVolume == 0f;
        muteButton.gameObject.SetActive(!muted);
        unmuteButton.gameObject.SetActive(muted);
    }

    /// <summary>
    /// Controls for keyboard, game pad and mouse / touch, side by side: the keyboard's and the pad's
    /// columns name the keys bound now, and the column of the device last used is lit.
    /// </summary>
    public static void ControlsCard(GameObject parent, Vector2 offset)
    {
        var card = parent.CreateChild("Controls");
        var img = card.AddComponent<Image>();
        img.Place(new Vector2(0.5f, 0.5f), offset, new Vector2(1020, 200));
        img.color = new Color(0.05f, 0.03f, 0.08f, 0.45f);
        const string actions = "Move\nPause\nMenus\nBack";
        var columns = new (string title, string keys)[]
        {
            ("KEYBOARD", ""),
            ("GAME PAD", ""),
            ("MOUSE / TOUCH", "drag anywhere\nII button\nclick / tap\nBACK"),
        };
        for (int i = 0; i < columns.Length; i++)
        {
            float x = (i - 1) * 340;
            var title = UiFactory.Label(card, "ControlsTitle" + i, columns[i].title, new LabelStyle(24) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(x, 18), new Vector2(320, 32)));
            UiFactory.Label(card, "ControlsActions" + i, actions, new LabelStyle(20) { Align = TextAlign.Left, Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(x - 85, 62), new Vector2(130, 120)));
            var keys = UiFactory.Label(card, "ControlsKeys" + i, columns[i].keys, new LabelStyle(20) { Align = TextAlign.Left }, new UiRect(new Vector2(0.5f, 0f), new Vector2(x + 65, 62), new Vector2(190, 120)));
            if (i == 2) continue;
            var device = i == 0 ? InputDevice.Keyboard : InputDevice.Pad;
            Prompt(keys, (b, _) => Prompts.CardColumn(b, device));
            Prompt(title, (_, shown) =>
            {
                title.color = shown == device ? UiFactory.AccentColor : UiFactory.DimColor;
                return columns[device == InputDevice.Pad ? 1 : 0].title;
            });
        }
    }
}
