/*
 * Checks that components which join an UpdateGroup are updated in batches without losing their
 * places among the components that update alone. Each ordering test builds a scene of Member and
 * Recorder objects writing to one Journal, runs a frame to get start-up out of the way, clears the
 * journal and compares the order of the next frame's lines. Member finds its group through the
 * static Member.joining, so a test sets that before it builds its world.
 */
namespace Whirlblade.Engine.Tests;

public class UpdateGroupTests
{
    /// <summary>Updates its members in order, noting each and the length of every stretch it is handed.</summary>
    private class Stretches(Journal log) : UpdateGroup
    {
        /// <summary>
        /// Gets one entry per UpdateRun call, so its count is the number of stretches and each
        /// value the size of one.
        /// </summary>
        public readonly List<int> lengths = new();
        protected readonly Journal log = log;

        protected internal override void UpdateRun(ReadOnlySpan<Component> members)
        {
            lengths.Add(members.Length);
            // ReceivesUpdates is asked right before each step, not once for the span, because a
            // member's onStep can switch off a later member of the same stretch.
            foreach (var c in members)
                if (c.ReceivesUpdates) ((Member)c).Step(log);
        }
    }

    private sealed class Member : Component
    {
        /// <summary>
        /// Static because AddComponent takes no arguments to pass a group through. Tests of one
        /// class run one after another in xUnit, so they can take turns with it.
        /// </summary>
        public static Stretches? joining;
        public string label = "";
        public Action? onStep;

        protected internal override void Awake() => UpdateIn(joining!);

        public void Step(Journal log)
        {
            log.Add($"{label}.Step");
            onStep?.Invoke();
        }
    }

    /// <summary>Takes its members and the recorders labelled "R..." after them, updating those recorders after the members.</summary>
    private sealed class Taker(Journal log) : Stretches(log)
    {
        /// <summary>
        /// The return value is the number of entries dealt with, counted from the start of rest;
        /// the engine resumes at the entry after them. A recorder labelled otherwise ends the
        /// stretch and is left to the engine.
        /// </summary>
        protected internal override int UpdateStretch(ReadOnlySpan<Component> rest)
        {
            var later = new List<Component>();
            int i = 0;
            for (; i < rest.Length; i++)
            {
                if (rest[i] is Member m) { if (m.ReceivesUpdates) m.Step(log); }
                else if (rest[i] is Recorder { label: ['R', ..] }) later.Add(rest[i]);
                else break;
            }
            // The recorders wait until the loop has stepped the last member of the stretch, which
            // is what puts R1 after M2.
            foreach (var c in later) UpdateInPlace(c);
            // UpdateInPlace is for components outside a group and refuses a member.
            if (rest[0] is Member first) Assert.Throws<ArgumentException>(() => UpdateInPlace(first));
            return i;
        }
    }

    private sealed class LateJoiner : Component
    {
        protected internal override void Start() => UpdateIn(new Stretches(new Journal()));
    }

    [Fact]
    public void Members_keep_their_places_among_the_other_updates_and_a_member_switched_off_by_an_earlier_one_is_skipped()
    {
        var log = new Journal();
        var group = new Stretches(log);
        Member.joining = group;
        Member? third = null;
        using var w = new TestWorld(e =>
        {
            Member M(string label)
            {
                var m = e.CreateObject(label).AddComponent<Member>();
                m.label = label;
                return m;
            }
            void Plain(string label)
            {
                // The log has to be set during the build, since a Recorder writes to it in every
                // callback without a null check.
                var r = e.CreateObject(label).AddComponent<Recorder>();
                r.label = label;
                r.log = log;
            }
            var first = M("M1");
            Plain("P1");
            var second = M("M2");
            third = M("M3");
            Plain("P2");
            // Fires in the second frame only, so switching M3 on again later is not undone.
            second.onStep = () => { if (second.Time.frameCount == 2) third!.enabled = false; };
        });
        // The first frame also brings the Awake, OnEnable and Start lines; clearing afterwards
        // leaves one steady frame to compare.
        w.Step();
        log.Clear();
        group.lengths.Clear();
        w.Step();
        Assert.Equal(new[] { "M1.Step", "P1.Update", "M2.Step", "P2.Update" }, log.Where(l => !l.Contains("Late") && !l.Contains("Fixed")));
        // P1 splits the members into M1 alone and M2 with M3. M3 still counts, as it was switched
        // off only after the stretch had been handed over.
        Assert.Equal(new[] { 1, 2 }, group.lengths); // one call per stretch, however many members it has
        log.Clear();
        third!.enabled = true;
        w.Step();
        Assert.Equal(new[] { "M1.Step", "P1.Update", "M2.Step", "M3.Step", "P2.Update" }, log.Where(l => !l.Contains("Late") && !l.Contains("Fixed")));
    }

    [Fact]
    public void A_group_that_takes_more_of_the_order_says_how_far_it_went_and_the_engine_goes_on_from_there()
    {
        var log = new Journal();
        Member.joining = new Taker(log);
        using var w = new TestWorld(e =>
        {
            void Add(string label)
            {
                if (label[0] == 'M') e.CreateObject(label).AddComponent<Member>().label = label;
                else
                {
                    var r = e.CreateObject(label).AddComponent<Recorder>();
                    r.label = label;
                    r.log = log;
                }
            }
            foreach (var label in new[] { "M1", "R1", "M2", "R2", "P1", "M3", "R3" }) Add(label);
        });
        w.Step();
        log.Clear();
        w.Step();
        // The first stretch takes M1, R1, M2 and R2, stops at P1 and returns 4; the engine updates
        // P1 itself; the second takes M3 and R3 and returns 2.
        Assert.Equal(new[] { "M1.Step", "M2.Step", "R1.Update", "R2.Update", "P1.Update", "M3.Step", "R3.Update" },
            log.Where(l => !l.Contains("Late") && !l.Contains("Fixed")));
    }

    [Fact]
    public void Joining_a_group_after_Awake_is_refused()
    {
        // Building the world succeeds, because Start, where the join is tried, runs only in the
        // first frame.
        using var w = new TestWorld(e => e.CreateObject("L").AddComponent<LateJoiner>());
        // Registration into the update order follows Awake: a later join would never be updated.
        var failure = Assert.Throws<InvalidOperationException>(() => w.Step());
        Assert.Contains("Awake", failure.Message);
    }
}
