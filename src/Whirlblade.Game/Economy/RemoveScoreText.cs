using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Economy;

/// <summary>The short-lived "+1" / "+2" popup of a kill; it ages in scaled time, so a pause keeps it.</summary>
public sealed class RemoveScoreText : Component
{
    public Text? Score;
    /// <summary>Scaled seconds the popup stays.</summary>
    public float lifetime = 1f;

    protected override void Start()
    {
        int flag = Prefs.GetInt(PrefKeys.DoubleScore);
        if (Score == null) return;
        if (flag == 1) Score.text = "+2";
        else if (flag == 0) Score.text = "+1";
    }

    protected override void Update()
    {
        lifetime -= Time.deltaTime;
        if (lifetime <= 0) Destroy(gameObject);
    }
}
