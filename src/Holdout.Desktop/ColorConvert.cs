/*
 * Turns the game's float colours into raylib's byte colours, channel by channel.
 */
namespace Holdout.Desktop;

public static class ColorConvert
{
    /// <summary>
    /// Clamps, then rounds to nearest: 0.5 gives 128.
    /// </summary>
    private static byte Byte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    public static Raylib_cs.Color ToRaylib(Holdout.Runtime.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
}
