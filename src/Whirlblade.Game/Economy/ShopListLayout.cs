using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Economy;

/// <summary>
/// Lines up the entries of an item list (the children of its object) in a grid, since the list makes
/// them at run time: entry i goes to <see cref="origin"/> + its column and row times <see cref="spacing"/>,
/// in reference pixels.
/// </summary>
public sealed class ShopListLayout : Component
{
    public Vector2 origin;
    public Vector2 spacing = new(0, 100);
    public int columns = 1;

    protected override void LateUpdate()
    {
        int cols = Math.Max(1, columns);
        for (int i = 0; i < transform.childCount; i++)
        {
            var element = transform.GetChild(i).gameObject.GetComponent<UiElement>();
            if (element == null) continue;
            element.position = origin + new Vector2(i % cols * spacing.X, i / cols * spacing.Y);
        }
    }
}
