using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using static Whirlblade.Game.Tests.StartedRun;

namespace Whirlblade.Game.Tests;

/// <summary>
/// The player moved by the keys, the script's on-screen joystick and a pointer drag.
/// </summary>
public sealed class PlayerMovementTests
{
    public enum Drive { Keys, ScriptStick, PointerDrag }

    /// <summary>The player's x after one second of pushing right, by keys, the script's stick or a pointer drag.</summary>
    private static float DistanceInOneSecond(Drive drive, bool elf)
    {
        using var h = Run(p => { if (elf) p.SetInt(PrefKeys.IsElfActive, 1); });
        var player = ThePlayer(h);
        player.invincibleTimer = 10f;
        player.isInvincible = true; // the first slimes must not end the walk
        float x0 = player.transform.position.X;
        var centre = new Vector2(h.Engine.Screen.width / 2f, h.Engine.Screen.height / 2f);
        switch (drive)
        {
            case Drive.Keys: h.Input.Hold(Key.D); break;
            case Drive.ScriptStick: h.Input.Joystick = new Vector2(1, 0); break;
            case Drive.PointerDrag:
                // The window's pointer path: a press where nothing is, then a drag past the rim.
                h.Input.Pointer = centre;
                h.Input.MouseHeld = true;
                h.Step();
                h.Input.Pointer = centre + new Vector2(h.Get<OnScreenJoystick>("Joystick").WindowRadius * 2, 0);
                break;
        }
        h.StepSeconds(1f);
        if (drive == Drive.PointerDrag) Assert.Equal(1f, h.Engine.Input.JoystickVector.X, 3);
        return player.transform.position.X - x0;
    }

    [Theory]
    [InlineData(Drive.ScriptStick, false)]
    [InlineData(Drive.PointerDrag, false)]
    [InlineData(Drive.ScriptStick, true)]
    [InlineData(Drive.PointerDrag, true)]
    public void The_joystick_moves_the_player_as_the_keys_do(Drive drive, bool elf)
    {
        float byKeys = DistanceInOneSecond(Drive.Keys, elf);
        float byStick = DistanceInOneSecond(drive, elf);
        Assert.InRange(byKeys, 3f, 8f);
        Assert.Equal(byKeys, byStick, 0.15f);
        if (elf) Assert.True(byStick > DistanceInOneSecond(drive, elf: false) + 0.5f, "the Elf is the fast one");
    }
}
