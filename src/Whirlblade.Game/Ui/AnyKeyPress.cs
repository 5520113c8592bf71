using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// The any-key check of the any-key screens. A key (or pad button, or mouse button) that is still held
/// from the screen before does not count: the Enter or A that pressed "start" would otherwise skip
/// the screen in its first frame. Once everything has been let go, any key held down counts, in
/// every frame it is held.
/// </summary>
public sealed class AnyKeyPress
{
    private bool armed;

    public bool Held(Input input)
    {
        if (!armed)
        {
            armed = !input.anyKey;
            return false;
        }
        return input.anyKey;
    }
}
