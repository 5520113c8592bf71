using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Core;

/// <summary>
/// The player character: single instance of the play scene. Opens the tutorial on the very first start,
/// loads level, shield and character at first activation, and every frame applies the skin, moves by
/// joystick and keys, animates, follows its body, toggles the pause and counts down invincibility.
/// Health and death live in Player.Damage.cs, level-ups in Player.Levels.cs.
/// </summary>
public sealed partial class Player : Component
{
    /// <summary>The single instance (of the engine running on this thread).</summary>
    public static Player? Instance { get => GameWorld.Current.player; set => GameWorld.Current.player = value; }

    [Required] public Rigidbody2D? rb;
    [Required] public Canvas? scoreCanvas;
    [Required] public GameObject? deathMenu, popupMenu, tutorialMenuPopup;
    [Required] public GameObject? playerDeathEffect;
    [Required] public OnScreenJoystick? joystick;
    [Required] public GameObject? shield;
    [Required] public AudioClip? playerDeath, playerHit;
    [Required] public GameObject? pausePanel;
    [Required] public GameObject? shieldBreakEffect;
    [Required] public AudioClip? shieldBreakSound;
    [Required] public GameObject? doubleGoldUI;
    public int PlayerGold;
    [Required] public AnimationSet? knightAnim, wizardAnim, elfAnim, phantomAnim;
    public AnimationSet? knightAnimController, wizardAnimController, elfAnimController;
    public Animator? anim;
    [Required] public ParticleSystem? dustParticles;
    public int IsKnightActive, IsWizardActive, IsElfActive, IsPhantomActive;
    [Required] public ShopManager? shopManager;
    [Required] public WeaponManager? weaponManager;
    /// <summary>The hit freeze of the scene: a pause pressed during a freeze pauses the run.</summary>
    public HitFreeze? hitFreeze;
    [Required] public SpriteRenderer? spriteRenderer;
    /// <summary>The transform whose position the player object keeps (its physics body).</summary>
    [Required] public Transform? player;
    private Vector3 offset = Vector3.Zero; // never set: the player sits exactly on its body
    public Vector2 playerMovement;
    public float speedMobile, speedMobileElf;
    public float speedPC, speedPCElf;
    /// <summary>Seconds of invincibility after a hit; the timer is reset to it when they run out.</summary>
    public const float InvincibleSeconds = 1.3f;
    public float invincibleTimer = InvincibleSeconds;
    public int maxHealth, curHealth;
    public int ShieldStatus;
    public bool isDead;
    /// <summary>The clock (scaled seconds) at the hit that ended the run; below 0 until then. The time survived ends here.</summary>
    public float killingHitTime = -1f;
    public static bool isPaused { get => GameWorld.Current.isPaused; set => GameWorld.Current.isPaused = value; }
    public bool shieldBuffActive;
    public bool isInvincible;
    public bool soundplayed, deathParticleHasPlayed;
    [Required] public GameObject? slowAuraEffect;
    public int Player_Level;
    public int maxLevel = StoredValues.MaxLevel;
    [Required] public GameObject? expBar;
    [Required] public ParticleSystem? LvlUpParticle;
    [Required] public AudioClip? PlayerLevelUpMp3;
    public bool HasleveledUp;
    public GameObject? LevelUpCanvas;

    public Player()
    {
        RegisterOperation(nameof(KnightSkin), KnightSkin);
        RegisterOperation(nameof(WizardSkin), WizardSkin);
        RegisterOperation(nameof(ElfSkin), ElfSkin);
        RegisterOperation(nameof(PhantomSkin), PhantomSkin);
        RegisterOperation(nameof(TutorialPopupMenuDisable), TutorialPopupMenuDisable);
        RegisterOperation(nameof(CloseTutorial), CloseTutorial);
        RegisterDamageOperations();
    }

    partial void RegisterDamageOperations();

    protected override void Awake()
    {
        if (Instance != null && Instance != this) Destroy(gameObject);
        else Instance = this;

        anim = GetComponent<Animator>();
        FindShopManager();
        HasleveledUp = false;
        isDead = false;

        if (Prefs.GetInt(PrefKeys.FIRSTTIMEOPENING, 1) != 1)
        {
            Log.Write("NOT First Time Opening");
        }
        else
        {
            Log.Write("First Time Opening");
            Prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);
            // Saved at once: a player who quits during the tutorial is not shown it again.
            Prefs.Save();
            Time.timeScale = 0;
            tutorialMenuPopup!.SetActive(true);
        }
    }

    private void FindShopManager() => shopManager = GetComponent<ShopManager>();

    protected override void Start()
    {
        Player_Level = Prefs.GetInt(PrefKeys.Player_Level, Player_Level);
        Log.Write("Your Level Is: " + Prefs.GetInt(PrefKeys.Player_Level, 0));
        soundplayed = false;
        deathParticleHasPlayed = false;
        curHealth = maxHealth;
        ShieldStatus = Prefs.GetInt(PrefKeys.ShieldStatus);
        Log.Write("Is shield active: " + Prefs.GetInt(PrefKeys.ShieldStatus));
        IsKnightActive = Prefs.GetInt(PrefKeys.IsKnightActive);
        IsWizardActive = Prefs.GetInt(PrefKeys.IsWizardActive);
        IsElfActive = Prefs.GetInt(PrefKeys.IsElfActive);
        IsPhantomActive = Prefs.GetInt(PrefKeys.IsPhantomActive);
        if (Prefs.GetInt(PrefKeys.ShieldStatus) == 1)
        {
            shieldBuffActive = true;
            shield!.SetActive(true);
            maxHealth = 2;
            curHealth = 2;
        }
        if (Prefs.GetInt(PrefKeys.PermanentDoubleGoldUpgrade) == 1 && doubleGoldUI != null) doubleGoldUI.SetActive(true);
        Prefs.SetInt(PrefKeys.ShieldStatus, 0);
        LevelUpCanvas = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
    }

    protected override void Update()
    {
        // 1. skin
        if (IsPhantomActive == 1) PhantomSkin();
        if (IsWizardActive == 1) WizardSkin();
        else if (IsKnightActive == 1) KnightSkin();
        else if (IsElfActive == 1) ElfSkin();

        var stick = joystick != null ? joystick.Direction : Vector2.Zero;

        // 2. joystick movement: the player stands on its body (step 5 puts it back there), so the stick
        // moves the body, in the same physics move as the keys and by the same rule (step 6).
        var stickMove = Vector2.Zero;
        if (IsElfActive == 0 || IsElfActive == 1)
        {
            float speed = IsElfActive == 1 ? speedMobileElf : speedMobile;
            var along = transform.right * stick.X + transform.up * stick.Y;
            stickMove = new Vector2(along.X, along.Y) * speed;
        }

        // 3. aura
        if (slowAuraEffect != null)
        {
            if (IsPhantomActive == 0) slowAuraEffect.SetActive(false);
            else if (IsPhantomActive == 1) slowAuraEffect.SetActive(true);
        }

        // 4. animation
        float rawH = Input.GetAxisRaw("Horizontal"), rawV = Input.GetAxisRaw("Vertical");
        float smoothH = Input.GetAxis("Horizontal"), smoothV = Input.GetAxis("Vertical");
        if (gameObject != null && spriteRenderer != null && !isDead)
        {
            if (stick.X < -0.01f || rawH <= -0.1f)
            {
                spriteRenderer.flipX = true;
                Run();
            }
            else if (stick.X > 0.01f || rawH >= 0.1f)
            {
                spriteRenderer.flipX = false;
                Run();
            }
            else if (smoothH == 0 && smoothV == 0) Idle();

            if (stick.Y < -0.01f || rawV <= -0.1f || stick.Y > 0.01f || rawV >= 0.1f) Run();
            else if (smoothH == 0 && smoothV == 0) Idle();
        }

        // 5. follow the body
        if (player != null)
        {
            var followed = player.position;
            transform.position = new Vector3(followed.X + offset.X, followed.Y + offset.Y, offset.Z);
        }

        // 6. key and joystick movement, through the physics body
        if ((IsElfActive == 0 || IsElfActive == 1) && rb != null)
        {
            float speed = IsElfActive == 1 ? speedPCElf : speedPC;
            rb.MovePosition(rb.position + (new Vector2(rawH, rawV) * speed + stickMove) * Time.fixedDeltaTime);
        }

        // 7. pause toggle. A key that pressed a page's back button too (Esc on the pause menu's RESUME,
        // its options' BACK) was that button's. On the tutorial the key closes it, as its button does.
        if (PausePressed())
        {
            if (TutorialShown) TutorialPopupMenuDisable();
            else if (!RunOver) TogglePause();
        }
        // Leaving the window during a running round pauses it as the pause key would; it never resumes by itself.
        else if (Input.focusLost && Time.timeScale == 1f && !TutorialShown && !RunOver) TogglePause();

        // 8. invincibility
        if (isInvincible)
        {
            if (invincibleTimer > 0) invincibleTimer -= Time.deltaTime;
            else
            {
                invincibleTimer = InvincibleSeconds;
                isInvincible = false;
            }
        }
    }

    private bool TutorialShown => tutorialMenuPopup != null && tutorialMenuPopup.activeSelf;

    /// <summary>
    /// The killing hit has landed (or the run is over): from then on no pause opens, it would set the
    /// clock going behind the death popup and the menus after it.
    /// </summary>
    private bool RunOver => isDead || deathParticleHasPlayed;

    /// <summary>
    /// Something other than a hit freeze holds the run stopped: the pause, the death or the tutorial (the
    /// killing hit does not: its death waits for the clock).
    /// </summary>
    public bool HoldsTimeStopped => isPaused || isDead || TutorialShown;

    /// <summary>
    /// A key bound to pause went down, and it was not a back key that pressed a page's back button in
    /// this frame, nor a key taken by the controls page while it listens for a new binding.
    /// </summary>
    private bool PausePressed()
    {
        if (Engine.Ui.KeysCaptured) return false;
        var bindings = Input.Bindings;
        var keys = bindings[InputAction.Pause];
        for (int i = 0; i < keys.Count; i++) // by index: a foreach over the read-only list boxes its enumerator every frame
        {
            var k = keys[i];
            if (Input.GetKeyDown(k) && !(Engine.Ui.BackPressUsedThisFrame && bindings.Holds(InputAction.Back, k))) return true;
        }
        return false;
    }

    /// <summary>What the pause key does, for the on-screen pause button: pauses a running run, resumes a paused one.</summary>
    public void PauseButton()
    {
        if (!PauseButtonShown) return;
        TogglePause();
    }

    /// <summary>The on-screen pause button is there while the pause key works: not on the tutorial, not once the killing hit landed.</summary>
    public bool PauseButtonShown => !TutorialShown && !RunOver;

    private void TogglePause()
    {
        // A hit freeze stops the clock for a moment only: the player who presses pause then means to pause.
        bool wasRunning = Time.timeScale == 1f || (hitFreeze != null && hitFreeze.isFrozen);
        if (wasRunning)
        {
            isPaused = true;
            Time.timeScale = 0;
            pausePanel!.SetActive(true);
        }
        else
        {
            isPaused = false;
            Time.timeScale = 1;
            pausePanel!.SetActive(false);
        }
        scoreCanvas!.enabled = !wasRunning;
    }

    private void Run()
    {
        if (anim != null) anim.Play(Art.GameArt.RunState);
        dustParticles!.emission = true;
    }

    private void Idle()
    {
        if (anim != null) anim.Play(Art.GameArt.IdleState);
        dustParticles!.emission = false;
    }

    public void KnightSkin() { if (anim != null) anim.runtimeAnimatorController = knightAnim; }
    public void WizardSkin() { if (anim != null) anim.runtimeAnimatorController = wizardAnim; }
    public void ElfSkin() { if (anim != null) anim.runtimeAnimatorController = elfAnim; }
    public void PhantomSkin() { if (anim != null) anim.runtimeAnimatorController = phantomAnim; }

    public void TutorialPopupMenuDisable()
    {
        tutorialMenuPopup!.SetActive(false);
        Time.timeScale = 1;
    }

    public void CloseTutorial() => Time.timeScale = 1;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
