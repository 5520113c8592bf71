using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// What the player's build hands on: the player and its walking body, the camera, the canvases every
/// later screen goes on, and the pieces that later builders fill in (the slow aura, the pause box).
/// </summary>
internal sealed record PlayerParts(
    GameObject PlayerObject, Player Player, GameObject CameraObject, Camera Camera,
    GameObject HudCanvas, GameObject MenuCanvas, GameObject SlowAura, GameObject PauseBox);

/// <summary>The camera, the player (body, looks, level-up banner, dust), the canvases, the tutorial and the pause button.</summary>
public static class PlayerBuilder
{
    /// <summary>Key and joystick speeds, world units per second; the Elf is the fast one.</summary>
    public const float PlayerSpeed = Catalog.WalkSpeed, ElfSpeed = Catalog.ElfWalkSpeed;
    /// <summary>Health without the shield: one hit ends the run; the shield raises it to 2.</summary>
    public const int PlayerMaxHealth = 1;
    public const int PlayerStartLevel = 1;
    /// <summary>Seconds of the first invincibility of a run.</summary>
    public const float PlayerInvincibleTime = Player.InvincibleSeconds;
    /// <summary>Radius of the player's touch area and of its walking body, world units.</summary>
    public const float PlayerTouchRadius = 0.4f, PlayerBodyRadius = 0.35f;

    internal static PlayerParts Build(PlayKit kit)
    {
        var (engine, art, sounds) = kit;
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.tag = Tags.MainCamera;
        cameraObject.transform.localPosition = new Vector3(0, 0, CameraRigBuilder.CameraDepth);
        var camera = cameraObject.AddComponent<Camera>();

        var templates = engine.CreateObject("Templates");
        templates.SetActive(false);

        // The body walks (keys move it through physics and walls stop it); the player follows it.
        var playerBody = engine.CreateObject("PlayerBody");
        playerBody.layer = Layers.PlayerBody;
        var rb = playerBody.AddComponent<Rigidbody2D>();
        playerBody.AddComponent<CircleCollider2D>().radius = PlayerBodyRadius;

        var playerObject = engine.CreateObject(ObjectNames.Player);
        playerObject.tag = Tags.Player;
        playerObject.layer = Layers.Player;
        // First child: the level-up banner.
        var banner = playerObject.CreateChild("LevelUpCanvas");
        banner.AddComponent<Canvas>().sortingOrder = 5;
        UiFactory.Label(banner, "LevelUpText", "LEVEL UP!", new LabelStyle(44) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(600, 60)));
        banner.SetActive(false);

        var sr = playerObject.AddComponent<SpriteRenderer>();
        sr.sortingOrder = 0;
        var anim = playerObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = art.KnightSkin;
        anim.Play(GameArt.IdleState);
        var shadow = playerObject.AddComponent<ShadowCaster2D>(); // grounds the character on the floor
        shadow.size = new Vector2(0.8f, 0.3f);
        shadow.offset = new Vector2(0f, -0.5f);
        shadow.alpha = 0.45f;
        var touch = playerObject.AddComponent<CircleCollider2D>();
        touch.isTrigger = true;
        touch.radius = PlayerTouchRadius;

        var dust = playerObject.CreateChild("Dust", new Vector3(0, -0.4f, 0));
        var dustPs = PlayKit.Particles(dust, Effects.PlayerDust, art.DustParticle);

        var aura = playerObject.CreateChild("SlowAura");
        var auraSr = aura.AddComponent<SpriteRenderer>();
        auraSr.sprite = art.SlowAura;
        auraSr.sortingOrder = -2;
        aura.SetActive(false);

        var joystick = engine.CreateObject("Joystick").AddComponent<OnScreenJoystick>();
        joystick.baseSprite = art.JoystickBase;
        joystick.knobSprite = art.JoystickKnob;

        var hudCanvas = UiFactory.Canvas(engine, "ScoreCanvas", sortingOrder: 1, navigable: false);
        var menuCanvas = UiFactory.Canvas(engine, "MenuCanvas", sortingOrder: 10);

        var (pausePanel, pauseBox) = PauseMenuBuilder.BuildPanel(menuCanvas);

        var tutorial = menuCanvas.CreateChild("TutorialPopup");
        UiFactory.Veil(tutorial);
        var box = UiFactory.Panel(tutorial, "TutorialBox", new Vector2(640, 420));
        UiFactory.Label(box, "TutorialTitle", "HOW TO PLAY", new LabelStyle(40) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(600, 50)));
        MenuParts.Prompt(UiFactory.Label(box, "TutorialText", "", new LabelStyle(22),
            new UiRect(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(600, 240))), TutorialText);

        var player = playerObject.AddComponent<Player>();
        var closeButton = UiFactory.Button(box, nameof(Player.TutorialPopupMenuDisable), "GOT IT!", new Vector2(0.5f, 1f),
            new Vector2(0, -50), new Vector2(220, 56), player.TutorialPopupMenuDisable);
        closeButton.isBack = true;
        tutorial.AddComponent<Ui.MenuFocus>().first = closeButton;
        tutorial.SetActive(false);

        // The pause for a pointer or touch player: it does what the pause key does, so it stays over the
        // pause menu (a second press resumes). Its canvas takes no keys: the arrows never light it.
        var pauseCanvas = UiFactory.Canvas(engine, "PauseButtonCanvas", sortingOrder: 11, navigable: false);
        var pauseButton = UiFactory.Button(pauseCanvas, nameof(Player.PauseButton), "II", new Vector2(1f, 0f),
            new Vector2(-20, 20), new Vector2(56, 56), player.PauseButton, 24);
        pauseButton.pivot = new Vector2(1f, 0f);
        var onScreenPause = pauseCanvas.AddComponent<Ui.OnScreenPause>();
        onScreenPause.button = pauseButton;
        onScreenPause.player = player;

        var doubleGold = UiFactory.Picture(hudCanvas, "DoubleGoldUI", art.DoubleGoldBadge, new Vector2(1f, 0f),
            new Vector2(-88, 24), new Vector2(48, 48));
        doubleGold.pivot = new Vector2(1f, 0f);
        doubleGold.gameObject.SetActive(false);

        player.rb = rb;
        player.player = playerBody.transform;
        player.scoreCanvas = hudCanvas.GetComponent<Canvas>();
        player.tutorialMenuPopup = tutorial;
        player.pausePanel = pausePanel;
        player.joystick = joystick;
        player.doubleGoldUI = doubleGold.gameObject;
        player.knightAnim = Catalog.Knight.Skin(art);
        player.wizardAnim = Catalog.Wizard.Skin(art);
        player.elfAnim = Catalog.Elf.Skin(art);
        player.phantomAnim = Catalog.Phantom.Skin(art);
        player.dustParticles = dustPs;
        player.spriteRenderer = sr;
        player.slowAuraEffect = aura;
        // The player has two speeds: the Elf's and everyone else's.
        player.speedPC = player.speedMobile = Catalog.Knight.Speed;
        player.speedPCElf = player.speedMobileElf = Catalog.Elf.Speed;
        player.maxHealth = PlayerMaxHealth;
        player.Player_Level = PlayerStartLevel;
        player.invincibleTimer = PlayerInvincibleTime;
        player.playerHit = sounds.PlayerHit;
        player.playerDeath = sounds.PlayerDeath;
        player.shieldBreakSound = sounds.ShieldBreak;
        player.PlayerLevelUpMp3 = sounds.LevelUp;
        return new PlayerParts(playerObject, player, cameraObject, camera, hudCanvas, menuCanvas, aura, pauseBox);
    }

    /// <summary>The tutorial's words, with the keys (or pad buttons) bound now.</summary>
    internal static string TutorialText(InputBindings b, InputDevice d) => d == InputDevice.Pad
        ? $"Move with the stick or {Ui.Prompts.Moves(b, d).ToLowerInvariant()},\nthe keys or by dragging.\n\n" + TutorialRest(b, d)
        : $"Move with {Ui.Prompts.Moves(b, d)},\nthe game pad stick or by dragging.\n\n" + TutorialRest(b, d);

    private static string TutorialRest(InputBindings b, InputDevice d) =>
        "Your weapon swings by itself.\nBreak crates for new weapons,\ndodge the bombs, grab the coins.\n\n"
        + $"{Ui.Prompts.Key(b, InputAction.Pause, d)} or II pauses.";
}
