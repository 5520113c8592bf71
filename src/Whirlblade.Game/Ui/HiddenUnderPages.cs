using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>Hides a text of the title (its hint line, its tagline) while one of the title's pages is open over it.</summary>
public sealed class HiddenUnderPages : Component
{
    public Text? text;
    public List<GameObject> pages = new();

    protected override void LateUpdate()
    {
        if (text == null) return;
        bool covered = false;
        foreach (var page in pages)
            if (page != null && page.activeInHierarchy) covered = true;
        text.enabled = !covered;
    }
}
