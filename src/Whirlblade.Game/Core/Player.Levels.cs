using System.Collections;
using Whirlblade.Engine;

namespace Whirlblade.Game.Core;

// Level-ups: stored level, particles, sound and the three-second banner.
public sealed partial class Player
{
    /// <summary>Raises the level by one when the experience bar has flagged a level-up.</summary>
    public void LevelUP()
    {
        if (!HasleveledUp) return;
        Log.Write(HasleveledUp.ToString());
        Player_Level += 1;
        Prefs.SetInt(PrefKeys.Player_Level, Player_Level);
        if (LvlUpParticle != null)
        {
            // "Reduce flashing": the burst is drawn plainly, without adding its light to the picture.
            LvlUpParticle.additiveBlend = !Ui.PlayerSettings.Current.reduceFlashing;
            LvlUpParticle.Emit(15);
        }
        StartCoroutine(LevelText());
        Log.Write("Your new level is: " + Prefs.GetInt(PrefKeys.Player_Level));
        if (PlayerLevelUpMp3 != null) Audio.PlayClipAtPoint(PlayerLevelUpMp3, CameraPosition(), 0.4f);
    }

    private IEnumerator LevelText()
    {
        if (LevelUpCanvas != null) LevelUpCanvas.SetActive(true);
        yield return Wait.Seconds(3f);
        if (LevelUpCanvas != null) LevelUpCanvas.SetActive(false);
    }
}
