using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// Keeps the attract screen alive: the view drifts over the arena on a slow figure of eight and the
/// walkers (slimes, heroes) stroll their own small circles. Driven by the clock alone, so the same
/// seconds show the same picture.
/// </summary>
public sealed class AttractDrift : Component
{
    public Transform? view;
    /// <summary>How far the view's centre travels from its start, world units, and the seconds of one lap.</summary>
    public Vector2 reach = new(6f, 3f);
    public float secondsPerLap = 36f;
    public List<Transform> walkers = new();
    public float walkRadius = 1.2f, walkSecondsPerLap = 7f;

    private Vector3 viewHome;
    private readonly List<Vector3> homes = new();

    protected override void Start()
    {
        if (view != null) viewHome = view.position;
        foreach (var w in walkers) homes.Add(w.position);
    }

    protected override void Update()
    {
        float t = Time.time;
        if (view != null)
        {
            float a = 2 * MathF.PI * t / secondsPerLap;
            view.position = viewHome + new Vector3(reach.X * MathF.Sin(a), reach.Y * MathF.Sin(2 * a), 0);
        }
        for (int i = 0; i < walkers.Count && i < homes.Count; i++)
        {
            // Each walker a little behind the one before, half of them the other way round.
            float a = 2 * MathF.PI * t / walkSecondsPerLap + i * 1.3f;
            float turn = i % 2 == 0 ? 1f : -1f;
            walkers[i].position = homes[i] + new Vector3(MathF.Cos(a) * walkRadius, MathF.Sin(a * turn) * walkRadius * 0.6f, 0);
        }
    }
}
