using System.Numerics;

namespace Whirlblade.Engine.Tests.Reliability;

/// <summary>
/// A body moved by the physics step brings its own colliders and those of its children along at
/// once: the contacts of that very step are found where the body now is.
/// </summary>
public sealed class MovedBodyContactTests
{
    private sealed class Touches : Component
    {
        public readonly List<string> events = new();
        protected internal override void OnTriggerEnter(Collider2D other) => events.Add($"{Time.frameCount} enter {other.name}");
        protected internal override void OnTriggerExit(Collider2D other) => events.Add($"{Time.frameCount} exit {other.name}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colliders_on_and_under_a_moved_body_touch_where_it_arrives_in_the_same_step(bool byVelocity)
    {
        Touches? zone = null;
        Rigidbody2D? body = null;
        var world = new TestWorld(e =>
        {
            var z = e.CreateObject("Zone");
            z.transform.position = new Vector3(10, 0, 0);
            z.AddComponent<CircleCollider2D>().isTrigger = true;
            zone = z.AddComponent<Touches>();
            var mover = e.CreateObject("Mover");
            body = mover.AddComponent<Rigidbody2D>();
            mover.AddComponent<CircleCollider2D>().radius = 0.2f;
            var arm = mover.CreateChild("Arm", new Vector3(0, 3, 0));
            arm.AddComponent<CircleCollider2D>().radius = 0.2f;
        });
        using var _ = world;
        world.Step(2);
        Assert.Empty(zone!.events);

        // One physics step takes the body next to the zone, the next one puts its arm into it.
        int frame = world.Engine.Time.frameCount;
        if (byVelocity) body!.velocity = new Vector2(10f / world.Engine.Time.fixedDeltaTime, 0);
        else body!.MovePosition(new Vector2(10, 0));
        RunUntil(world, zone.events, 1);
        Assert.Equal("enter Mover", zone.events[0][(zone.events[0].IndexOf(' ') + 1)..]);
        if (byVelocity) body.velocity = Vector2.Zero;
        body.MovePosition(new Vector2(10, -3));
        RunUntil(world, zone.events, 3);
        Assert.Equal(new[] { "enter Arm", "exit Mover" }, zone.events.Skip(1).Select(ev => ev[(ev.IndexOf(' ') + 1)..]).Order());
        // Both changes came from the same step: the exit of one and the enter of the other share a frame.
        Assert.Equal(zone.events[1].Split(' ')[0], zone.events[2].Split(' ')[0]);
        Assert.True(int.Parse(zone.events[0].Split(' ')[0]) > frame);
    }

    private static void RunUntil(TestWorld world, List<string> events, int count)
    {
        for (int i = 0; i < 10 && events.Count < count; i++) world.Step();
        Assert.True(events.Count >= count, $"only {events.Count} contact events after 10 frames");
    }
}
