namespace Whirlblade.Engine;

/// <summary>The desktop's clipboard, for a window backend that has one (see <see cref="GameEngine.Clipboard"/>).</summary>
public interface IClipboard
{
    void SetText(string text);
}
