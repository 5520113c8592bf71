using Whirlblade.Engine;

namespace Whirlblade.Game.Core;

/// <summary>
/// Experience towards the next level, shown as a filling bar with "LEVEL n" beside it. Each kill adds
/// 10 (12 for the Wizard); a full bar levels the player up and the requirement grows by a quarter.
/// Experience and requirement are kept in the store between runs.
/// </summary>
public sealed class Experience_Bar_Script : Component
{
    public const float XP_Modifier = 0.25f;
    public const float XP_Wizard_Multiplier = 1.2f;

    public float Max_XP;
    public float Current_XP;
    [Required] public Image? Mask;
    public Player? player;
    [Required] public Text? LevelText;
    public float LerpSpeed = 0.1f;

    public Experience_Bar_Script()
    {
        RegisterOperation(nameof(AddExperience), AddExperience);
        RegisterOperation(nameof(LevelUP_Scenario), LevelUP_Scenario);
    }

    protected override void Start()
    {
        gameObject.SetActive(true);
        var p = Engine.FindWithTag(Tags.Player);
        player = p != null ? p.GetComponent<Player>() : null;

        if (Prefs.HasKey(PrefKeys.Current_XP)) Current_XP = Prefs.GetFloat(PrefKeys.Current_XP);
        else
        {
            Current_XP = 0;
            Prefs.SetFloat(PrefKeys.Current_XP, 0);
        }
        if (Prefs.HasKey(PrefKeys.Max_XP)) Max_XP = Prefs.GetFloat(PrefKeys.Max_XP);
        else
        {
            Max_XP = 60;
            Prefs.SetFloat(PrefKeys.Max_XP, 60);
        }
        if (player != null && player.Player_Level == 15) Current_XP = Max_XP;
    }

    protected override void Update()
    {
        int level = player != null ? player.Player_Level : 0;
        if (level <= 14) Prefs.SetFloat(PrefKeys.Current_XP, Current_XP);
        else if (level == 15 && Mask != null) Mask.fillAmount = Max_XP;

        if (Mask != null && Mask.fillAmount < Current_XP / Max_XP)
        {
            float t = Math.Clamp(LerpSpeed / Max_XP, 0f, 1f);
            float l = Current_XP + (Max_XP - Current_XP) * t;
            Mask.fillAmount += Time.deltaTime * l / Max_XP;
        }

        if (LevelText != null)
        {
            // Set every frame, built again only when the level changes.
            if (level != shownLevel)
            {
                shownLevel = level;
                levelLine = "LEVEL " + NumberText.Of(level);
            }
            LevelText.text = levelLine;
        }
    }

    private int shownLevel = int.MinValue;
    private string levelLine = "";

    /// <summary>One kill's experience: 10, or 12 for the Wizard; nothing at the cap or after death.</summary>
    public void AddExperience()
    {
        if (player == null) return;
        int wizard = Prefs.GetInt(PrefKeys.IsWizardActive);
        bool canGain = player.Player_Level < player.maxLevel && !player.isDead;
        if (canGain && wizard == 0)
        {
            Current_XP += 10;
            Log.Write("knight not active");
            Log.Write(Prefs.GetInt(PrefKeys.IsKnightActive).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else if (canGain && wizard == 1)
        {
            Current_XP += 12; // 10 × XP_Wizard_Multiplier, exact
            Log.Write("Wizard is active");
        }
        LevelUP_Scenario();
    }

    /// <summary>Levels the player up once when the bar is full.</summary>
    public void LevelUP_Scenario()
    {
        if (player == null) return;
        if (Max_XP <= Current_XP && player.Player_Level < player.maxLevel)
        {
            player.HasleveledUp = true;
            player.LevelUP();
            float old = Max_XP;
            Max_XP = old + old * XP_Modifier;
            Current_XP -= old;
            Mask!.fillAmount = Current_XP / Max_XP;
            Prefs.SetFloat(PrefKeys.Max_XP, Max_XP);
        }
        else if (player.Player_Level == player.maxLevel && Mask != null)
        {
            Mask.fillAmount = Max_XP;
        }
    }
}
