using System.Numerics;

namespace Whirlblade.Engine.Tests.Reliability;

/// <summary>
/// Objects thrown far out of the arena (a bug, a huge speed) keep their contacts right: the broad
/// phase folds far cells into its edge cells and still tests every pair that shares one.
/// </summary>
public sealed class FarCollidersTests
{
    private sealed class Touches : Component
    {
        public int touching;
        protected internal override void OnTriggerEnter(Collider2D other) => touching++;
        protected internal override void OnTriggerExit(Collider2D other) => touching--;
    }

    [Theory]
    [InlineData(0f, 0.6f, true)]
    [InlineData(3.0e6f, 0.6f, true)]       // far beyond the grid: both in one edge cell
    [InlineData(3.0e6f, 10f, false)]       // also one edge cell, yet apart
    [InlineData(-3.0e6f, 0.6f, true)]
    [InlineData(-3.0e6f, 10f, false)]
    [InlineData(1.0e30f, 0.5e24f, false)]  // where floats are coarse the pair is still told apart
    public void Far_pairs_touch_exactly_when_they_overlap(float x, float gap, bool touch)
    {
        Touches? a = null;
        var world = new TestWorld(e =>
        {
            var ga = e.CreateObject("A");
            ga.transform.position = new Vector3(x, x, 0);
            var ca = ga.AddComponent<CircleCollider2D>();
            ca.isTrigger = true;
            a = ga.AddComponent<Touches>();
            var gb = e.CreateObject("B");
            gb.transform.position = new Vector3(x + gap, x, 0);
            gb.AddComponent<CircleCollider2D>();
            // A third trigger near the grid's middle must not disturb the pair.
            var gc = e.CreateObject("C");
            gc.transform.position = new Vector3(5, 5, 0);
            gc.AddComponent<CircleCollider2D>().isTrigger = true;
        });
        using var _ = world;
        world.Step(3);
        Assert.Equal(touch ? 1 : 0, a!.touching);
    }
}
