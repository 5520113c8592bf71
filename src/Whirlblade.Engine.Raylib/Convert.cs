/*
 * Turns the engine's float colours into raylib's bytes: clamped, scaled, rounded, NaN as 0.
 */
namespace Whirlblade.Engine.Raylib;

internal static class Convert
{
    public static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
