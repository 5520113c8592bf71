/*
 * Takes the player from a hit to the end of the run. TakeDamage lowers the health and either
 * grants invincibility, which Update counts down, or begins the death: it stops movement, removes
 * the sprite and schedules Death by name. Death runs half a second later, clears the stored buffs,
 * submits the score, opens a menu and stops the clock. Start must have set curHealth and
 * ShieldStatus before the first hit.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Core;

// Health, the one-run shield, the killing hit and the delayed death of the player.
public sealed partial class Player
{
    /// <summary>
    /// Raised by every hit that the player feels (one that gives invincibility, and the first killing
    /// hit); the scene binds time effects to it.
    /// </summary>
    public UiEvent onHit = new();

    // The death steps run once per run, however many killing hits arrive before the first one runs.
    private bool deathScheduled;

    partial void RegisterDamageOperations() => RegisterOperation(nameof(Death), Death);

    /// <summary>One hit of <paramref name="amount"/> (always 1): by enemies, bombs and explosions.</summary>
    public void TakeDamage(int amount)
    {
        if (isInvincible) return;
        curHealth -= amount;

        // Start gives a shielded run 2 health, so the first hit leaves 1 and the second reaches 0.
        if (ShieldStatus == 1) BreakShield();

        if (curHealth == 2)
        {
            isInvincible = true;
            PlayHitSound();
            onHit.Invoke();
        }
        if (curHealth == 1)
        {
            isInvincible = true;
            PlayHitSound();
            onHit.Invoke();
            return;
        }
        // Only a hit that leaves 0 or less goes on. It grants no invincibility, so more hits can
        // arrive before Death runs, and the guards below keep the one-time steps from repeating.
        if (curHealth > 0) return;

        // Below 0 means not yet set, so later hits keep the time of the first killing one.
        if (killingHitTime < 0) killingHitTime = Time.time;
        speedPC = speedPCElf = speedMobile = speedMobileElf = 0;
        PlayHitSound();
        if (!deathParticleHasPlayed)
        {
            if (playerDeathEffect != null) Instantiate(playerDeathEffect, transform.position, transform.rotation);
            if (spriteRenderer != null) Destroy(spriteRenderer);
            if (weaponManager != null) weaponManager.DisableWeapons();
            onHit.Invoke();
        }
        deathParticleHasPlayed = true;
        if (!deathScheduled)
        {
            deathScheduled = true;
            // The delay runs on the game clock, so a hit freeze started by onHit lengthens it.
            Invoke(nameof(Death), 0.5f);
        }
    }

    private void BreakShield()
    {
        if (shield == null) return;
        var at = shield.transform.position;
        if (shieldBreakSound != null) Audio.PlayClipAtPoint(shieldBreakSound, at, 0.5f);
        var rotation = shield.GetComponent<ShieldRotation>();
        if (rotation != null) rotation.speed = 0;
        var shatter = shield.GetComponent<SpriteShatter>();
        if (shatter != null) shatter.Shatter();
        if (shieldBreakEffect != null) Instantiate(shieldBreakEffect, at, transform.rotation);
    }

    private void PlayHitSound()
    {
        if (playerHit != null) Audio.PlayClipAtPoint(playerHit, 0.6f * CameraPosition() + 0.1f * transform.position, 1f);
    }

    private Vector3 CameraPosition()
    {
        var cam = Engine.Rendering.MainCamera;
        return cam != null ? cam.transform.position : Vector3.Zero;
    }

    private void Death()
    {
        if (GameController.Instance != null) GameController.Instance.DespawnBombs();
        isDead = true;
        shieldBuffActive = false;
        Prefs.SetInt(PrefKeys.DoubleDurability, 0);
        Prefs.SetInt(PrefKeys.ShieldStatus, 0);
        Prefs.SetInt(PrefKeys.DoubleScore, 0);
        if (!soundplayed)
        {
            // The weights sum to 1, a tenth of the way from camera to player: z -10 and z 0 give z
            // -9.
            if (playerDeath != null) Audio.PlayClipAtPoint(playerDeath, 0.9f * CameraPosition() + 0.1f * transform.position, 1f);
            soundplayed = true;
        }
        if (expBar != null) expBar.SetActive(false);
        if (scoreCanvas != null) scoreCanvas.enabled = false;
        // Without a recorder, or with an empty Board, the score goes to the settings' leaderboard.
        GamesServiceController.AddScoreToLeaderboard(
            Replays.RunRecorder.Current is { Board.Length: > 0 } run ? run.Board : GameSettings.Current.LeaderboardId, ScoreManager.Score);

        int doubleGold = Prefs.GetInt(PrefKeys.PermanentDoubleGoldUpgrade);
        if (doubleGold == 0)
        {
            if (popupMenu != null) popupMenu.SetActive(true);
        }
        else if (doubleGold == 1)
        {
            if (popupMenu != null) popupMenu.SetActive(false);
            if (deathMenu != null) deathMenu.SetActive(true);
        }
        // With isDead set, HoldsTimeStopped is true, so a freeze ending later leaves the clock at
        // 0.
        isPaused = true;
        Time.timeScale = 0;
    }
}
