using Whirlblade.Engine;

namespace Whirlblade.Game.Economy;

/// <summary>
/// The pages of a shop screen that sells more goods than one grid of cards holds: one page shown at a time,
/// turned by the screen's arrows (the operations their buttons are named after), with "page/pages" beside them.
/// </summary>
public sealed class ShopCardPages : Component
{
    [Required] public List<GameObject> pages = new();
    [Required] public Text? pageLabel;
    /// <summary>The page shown, from 0.</summary>
    public int page;

    public ShopCardPages()
    {
        RegisterOperation(nameof(NextPage), NextPage);
        RegisterOperation(nameof(PreviousPage), PreviousPage);
    }

    /// <summary>The next page; from the last, the first.</summary>
    public void NextPage() => Show((page + 1) % pages.Count);

    /// <summary>The page before; from the first, the last.</summary>
    public void PreviousPage() => Show((page + pages.Count - 1) % pages.Count);

    public void Show(int index)
    {
        page = index;
        for (int i = 0; i < pages.Count; i++)
            if (pages[i] != null) pages[i].SetActive(i == page);
        if (pageLabel != null) pageLabel.text = NumberText.Of(page + 1) + "/" + NumberText.Of(pages.Count);
    }
}
