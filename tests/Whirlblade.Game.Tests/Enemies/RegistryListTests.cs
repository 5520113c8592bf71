/*
 * Tests RegistryList, an ordered list of game objects that must stay correct while its entries are
 * removed, destroyed or reused by the engine. The tests work on a bare GameEngine without a scene,
 * and use a plain List or hand-written sequences as the expected result. The later tests turn on
 * identity: a destroyed object compares equal to null and to other destroyed ones, so the list has
 * to tell its entries apart by other means.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Tests.Enemies;

public class RegistryListTests
{
    /// <summary>
    /// The caller takes over the engine and must dispose it; the objects belong to that engine.
    /// </summary>
    private static (GameEngine engine, GameObject[] objects) Objects(int n)
    {
        var engine = new GameEngine(new EngineOptions());
        return (engine, Enumerable.Range(0, n).Select(i => engine.CreateObject("O" + i)).ToArray());
    }

    [Fact]
    public void KeepsRegistrationOrderThroughRemovalsAndTheClosingOfHoles()
    {
        var (engine, os) = Objects(200);
        using var _ = engine;
        var list = new RegistryList();
        var expected = new List<GameObject>();
        foreach (var o in os) { list.Add(o); expected.Add(o); }
        // Every third one out (enough holes to be closed up several times), then more in at the end.
        for (int i = 0; i < os.Length; i += 3) { Assert.True(list.Remove(os[i])); expected.Remove(os[i]); }
        // Indices such as 2 and 4 are still listed and now appear twice, while 0 and 6 return
        // after their removal. The next loop then removes the earlier copy of 4 and must leave the
        // later one. In all, 200 - 67 + 20 - 30 = 123 entries remain.
        for (int i = 0; i < 40; i += 2) { list.Add(os[i]); expected.Add(os[i]); }
        for (int i = 1; i < 90; i += 3) { Assert.True(list.Remove(os[i])); expected.Remove(os[i]); }

        Assert.Equal(expected, list.ToList());
        Assert.Equal(expected.Count, list.Count);
        Assert.Equal(expected[5], list[5]);
        Assert.Equal(expected[^1], list[^1]);
        Assert.All(expected, o => Assert.Contains(o, list));
        Assert.DoesNotContain(os[3], list);
    }

    /// <summary>
    /// From a, b, a the first removal must leave b, a: taking the last match would leave a, b. The
    /// third attempt finds no a and returns false without touching b.
    /// </summary>
    [Fact]
    public void RemovalTakesTheFirstOfDuplicatesAndIgnoresWhatIsNotListed()
    {
        var (engine, os) = Objects(3);
        using var _ = engine;
        var (a, b, c) = (os[0], os[1], os[2]);
        var list = new RegistryList { a, b, a };

        Assert.False(list.Remove(c));
        Assert.True(list.Remove(a));
        Assert.Equal([b, a], list.ToList());
        Assert.True(list.Remove(a));
        Assert.False(list.Remove(a));
        Assert.Equal([b], list.ToList());
    }

    [Fact]
    public void AnObjectDestroyedWhileListedTakesOutOnlyItself()
    {
        // The engine's comparison makes every destroyed object equal to every other; the list must not.
        var (engine, os) = Objects(3);
        using var _ = engine;
        var list = new RegistryList { os[0], os[1], os[2] };
        engine.Destroy(os[0]);
        engine.Destroy(os[1]);
        engine.RunFrame(1 / 60f);

        // A search by the engine's equality would stop at os[0], which is destroyed too, and take
        // out the wrong entry. Assert.Same compares references and so shows that os[0] is the one
        // still there.
        Assert.True(list.Remove(os[1]));
        Assert.Equal(2, list.Count);
        Assert.Same(os[0], list[0]);
    }

    [Fact]
    public void AnEntryLeftBehindByADestroyedCopyStaysDeadWhenItsBodyIsReused()
    {
        using var engine = new GameEngine(new EngineOptions());
        var template = engine.CreateTemplate("Thing");
        var other = engine.CreateObject("Other");
        var list = new RegistryList();
        var copy = engine.Instantiate(template);
        list.Add(other);
        list.Add(copy); // destroyed below without being taken out
        engine.Destroy(copy);
        // Enough destroyed for the engine's sweep, then a new copy in the first one's body.
        for (int i = 0; i < 40; i++) engine.Destroy(engine.CreateObject("Filler"));
        engine.RunFrame(1 / 60f);
        engine.RunFrame(1 / 60f);
        var again = engine.Instantiate(template);
        // Confirms the setup: the new copy really is the same instance. A reference comparison
        // alone can therefore not separate the old entry from the new object.
        Assert.Same(copy, again);

        Assert.Equal(2, list.Count); // still listed, as a destroyed entry is
        Assert.True(list[1] == null, "the entry of the old life reads as absent");
        Assert.DoesNotContain(again, list);
        list.Add(again);
        // The list now holds other, the dead entry and the new one. Removal must pass over index
        // 1, although it refers to the same instance, and take index 2.
        Assert.True(list.Remove(again)); // takes out the new life's entry, not the old one
        Assert.Equal(2, list.Count);
        Assert.True(list[1] == null);
        Assert.Same(other, list[0]);
    }

    /// <summary>
    /// Two entries make sure the walk still has a step to go after the first removal. The test
    /// accepts the exception from either the removal or that next step.
    /// </summary>
    [Fact]
    public void ChangingTheListDuringAWalkIsRefused()
    {
        var (engine, os) = Objects(2);
        using var _ = engine;
        var list = new RegistryList { os[0], os[1] };
        Assert.Throws<InvalidOperationException>(() => { foreach (var o in list) list.Remove(o); });
    }
}
