/*
 * Times trigger detection in two physics engines on identical movement and reports the results
 * side by side. Run builds one Motion, which gives any trigger's position at any step, and passes
 * it first to RunOurs and then to RunAether. Each places its triggers at step 0, moves them along
 * the same paths for 60 untimed steps, then times the requested number of steps and sums the
 * touching pairs. Because Motion does not change after construction, both runs chase the same
 * targets, and the contact totals serve as a check that the two engines did comparable work.
 */
using System.Diagnostics;
using System.Numerics;
using Whirlblade.Engine;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Whirlblade.Bench;

/// <summary>
/// Trigger detection on its own: N circle triggers that each circle a point of their own, on one layer,
/// every one against every other. Our engine's physics step against Aether.Physics2D sensors on
/// dynamic bodies set up as a user of Aether would for sensors that follow a path: each body is moved
/// by its velocity (set so that the step lands it on the path), continuous collision off, one solver
/// iteration; both count the touching pairs after each step.
/// </summary>
public static class TriggerBench
{
    /// <summary>
    /// Shared by both engines' circles and by the size of the area, so changing it keeps the
    /// expected number of neighbours the same.
    /// </summary>
    private const float Radius = 0.5f;

    public static void Run(int count, int steps)
    {
        var motion = new Motion(count);
        var (oursTimes, oursContacts) = RunOurs(motion, steps);
        var (aetherTimes, aetherContacts) = RunAether(motion, steps);
        string how = $"{count} circle triggers of radius {Radius} in a {Report.F(motion.Side, "0")}x{Report.F(motion.Side, "0")} area, " +
                     "each on its own circle path; " +
                     "wall time of moving every trigger and one physics step " +
                     "(ours: setting each transform's position + the engine's frame with nothing else in it, one fixed step; " +
                     "aether 2.2.0: each dynamic body's LinearVelocity set to reach its next point in the step, Settings.ContinuousPhysics off, " +
                     $"sleeping off, World.Step with 1 velocity and 1 position iteration); {steps} steps after 60 warm-up steps; " +
                     "contacts = touching pairs summed over the steps " +
                     "(velocity integration rounds differently from setting positions, so the counts may differ by a few)";
        Report.Line("triggers", $"engine=whirlblade triggers={count} steps={steps} contacts={oursContacts} {oursTimes.Summary()}", how);
        Report.Line("triggers", $"engine=aether-2.2.0 triggers={count} steps={steps} contacts={aetherContacts} {aetherTimes.Summary()}", how);
        // The ratio uses medians, so a few slow steps barely move it: medians of 2 and 0.5 give
        // 4.00. A same_contacts of 0 can come from rounding alone; compare the two totals before
        // reading it as a real difference.
        Report.Line("triggers",
            $"ratio aether_over_whirlblade={Report.F(aetherTimes.Median / oursTimes.Median, "0.00")} same_contacts={(oursContacts == aetherContacts ? 1 : 0)}",
            "median step time of Aether divided by ours; above 1 means ours is faster");
    }

    /// <summary>Where trigger i is at step s: its own centre, radius and speed, from a fixed seed.</summary>
    private sealed class Motion
    {
        /// <summary>
        /// Parallel arrays: index i describes the same trigger in all of them.
        /// </summary>
        private readonly Vector2[] centres;
        private readonly float[] radii, speeds, phases;
        public float Side { get; }

        /// <summary>
        /// Touching means centres at most 2 * Radius = 1 apart, a disc of area pi, and the square
        /// gets that much area per trigger. With 1000 triggers Side is about 56.
        /// </summary>
        public Motion(int count)
        {
            // About one neighbour within touching distance for every trigger.
            Side = MathF.Sqrt(count * MathF.PI * (2 * Radius) * (2 * Radius));
            // Each trigger takes five draws in a fixed order (x, y, radius, speed, phase), so
            // reordering them or adding one changes the paths and makes contact counts
            // incomparable with earlier results.
            var rng = new Rng(4242);
            centres = new Vector2[count];
            radii = new float[count];
            speeds = new float[count];
            phases = new float[count];
            for (int i = 0; i < count; i++)
            {
                centres[i] = new Vector2(rng.Range(0f, Side), rng.Range(0f, Side));
                radii[i] = rng.Range(0.5f, 3f);
                speeds[i] = rng.Range(-2f, 2f);
                phases[i] = rng.Range(0f, MathF.Tau);
            }
        }

        public int Count => centres.Length;

        public Vector2 At(int i, int step)
        {
            // Speed is in radians per second at 60 steps a second: speed 2 at step 30 adds 1
            // radian to the phase. The position depends only on i and step, so no error builds up
            // from step to step.
            float a = phases[i] + speeds[i] * step / 60f;
            return centres[i] + radii[i] * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    private static (FrameTimes, long) RunOurs(Motion motion, int steps)
    {
        using var engine = new GameEngine(new EngineOptions { RecordSounds = false });
        // One fixed step per frame (a hair under the frame so rounding never skips one).
        engine.Time.fixedDeltaTime = 1f / 60f - 1e-5f;
        var transforms = new Transform[motion.Count];
        // The callback fills transforms while the scene loads, so the load below must come before
        // the stepping loop.
        engine.Scenes.Register(0, "triggers", e =>
        {
            for (int i = 0; i < motion.Count; i++)
            {
                var go = e.CreateObject("Trigger");
                var p = motion.At(i, 0);
                go.transform.position = new Vector3(p.X, p.Y, 0);
                var c = go.AddComponent<CircleCollider2D>();
                c.isTrigger = true;
                c.radius = Radius;
                transforms[i] = go.transform;
            }
        });
        engine.Scenes.LoadSceneImmediately(0);
        var times = new FrameTimes(steps);
        long contacts = 0;
        // Step 0 was the initial placement, so movement starts at 1; steps 61 to steps + 60 are
        // timed, exactly as many as requested.
        for (int s = 1; s <= steps + 60; s++)
        {
            bool timed = s > 60;
            if (timed) times.Begin();
            for (int i = 0; i < transforms.Length; i++)
            {
                var p = motion.At(i, s);
                transforms[i].position = new Vector3(p.X, p.Y, 0);
            }
            engine.RunFrame(1f / 60f);
            if (timed)
            {
                // The clock stops before the contacts are read, keeping the counting out of the
                // measured time.
                times.End();
                contacts += engine.Physics.ContactCount;
            }
        }
        return (times, contacts);
    }

    private static (FrameTimes, long) RunAether(Motion motion, int steps)
    {
        // A static setting: it applies to every Aether world in the process, not just the one
        // created below.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        var iterations = new nkast.Aether.Physics2D.Dynamics.SolverIterations
        {
            VelocityIterations = 1,
            PositionIterations = 1,
            TOIVelocityIterations = 1,
            TOIPositionIterations = 1
        };
        // Zero gravity, so only the velocities set in the loop move the bodies.
        var world = new AetherWorld(AetherVector.Zero);
        var bodies = new nkast.Aether.Physics2D.Dynamics.Body[motion.Count];
        for (int i = 0; i < motion.Count; i++)
        {
            var p = motion.At(i, 0);
            var body = world.CreateBody(new AetherVector(p.X, p.Y), 0, BodyType.Dynamic);
            body.SleepingAllowed = false;
            var f = body.CreateCircle(Radius, 1f);
            // A sensor reports contacts without pushing bodies apart; a solid circle would be
            // knocked off its path.
            f.IsSensor = true;
            bodies[i] = body;
        }
        var times = new FrameTimes(steps);
        long contacts = 0;
        for (int s = 1; s <= steps + 60; s++)
        {
            bool timed = s > 60;
            if (timed) times.Begin();
            for (int i = 0; i < bodies.Length; i++)
            {
                var p = motion.At(i, s);
                var at = bodies[i].Position;
                // Distance divided by the step time: a target 0.05 away needs speed 3, which
                // covers 0.05 in 1/60 s. Starting from the body's actual position corrects the
                // previous step's rounding instead of accumulating it.
                bodies[i].LinearVelocity = new AetherVector((p.X - at.X) * 60f, (p.Y - at.Y) * 60f);
            }
            world.Step(1f / 60f, ref iterations);
            if (timed)
            {
                times.End();
                // The list also holds pairs whose bounding boxes overlap while the circles do not,
                // hence the IsTouching test.
                foreach (var c in world.ContactList)
                    if (c.IsTouching) contacts++;
            }
        }
        return (times, contacts);
    }
}
