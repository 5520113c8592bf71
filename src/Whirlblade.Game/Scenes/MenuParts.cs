using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Sound;
using Whirlblade.Game.Ui;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// Pieces that the title scene and the play scene share: the persistent music object, the menu
/// buttons' size, the key prompts, the confirmations, the mute buttons and the controls card. The
/// options page and its further pages have builders of their own (Scenes/Menus). Sizes are reference
/// pixels of the 1280x720 canvas.
/// </summary>
public static class MenuParts
{
    /// <summary>Loudness of the menu music under the effects, 0..1.</summary>
    public const float MusicVolume = 0.7f;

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
        UiFactory.Label(box, name + "Title", title, new LabelStyle(34) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(520, 44)));
        UiFactory.Label(box, name + "Text", text, new LabelStyle(22) { Color = UiFactory.DimColor },
            new UiRect(new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(520, 70)));
        var no = UiFactory.Button(box, "Cancel" + name, noLabel, new Vector2(0f, 1f), new Vector2(40, -30), new Vector2(220, 56),
            () => confirm.SetActive(false), 22);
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
            var title = UiFactory.Label(card, "ControlsTitle" + i, columns[i].title, new LabelStyle(24) { Color = UiFactory.AccentColor },
                new UiRect(new Vector2(0.5f, 0f), new Vector2(x, 18), new Vector2(320, 32)));
            UiFactory.Label(card, "ControlsActions" + i, actions, new LabelStyle(20) { Align = TextAlign.Left, Color = UiFactory.DimColor },
                new UiRect(new Vector2(0.5f, 0f), new Vector2(x - 85, 62), new Vector2(130, 120)));
            var keys = UiFactory.Label(card, "ControlsKeys" + i, columns[i].keys, new LabelStyle(20) { Align = TextAlign.Left },
                new UiRect(new Vector2(0.5f, 0f), new Vector2(x + 65, 62), new Vector2(190, 120)));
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
