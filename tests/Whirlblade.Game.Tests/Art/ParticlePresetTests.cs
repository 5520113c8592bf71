/*
 * Keeps ParticlePreset in step with ParticleSystem by reflection: an empty preset must change
 * nothing, and each setting must have a preset property of the same name.
 */
using System.Reflection;
using Whirlblade.Engine;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Tests.Art;

public class ParticlePresetTests
{
    /// <summary>A preset's left-out members are the engine's defaults, so a preset says only what differs.</summary>
    [Fact]
    public void An_empty_preset_leaves_a_fresh_particle_system_as_it_is_and_every_setting_has_a_member()
    {
        using var e = new GameEngine(new EngineOptions());
        var fresh = e.CreateTemplate("Fresh").AddComponent<ParticleSystem>();
        var applied = e.CreateTemplate("Applied").AddComponent<ParticleSystem>();
        // The sprite is an argument, not a preset member, so the fresh system's own is passed to
        // keep the two comparable.
        new ParticlePreset().ApplyTo(applied, fresh.sprite!);
        var settings = typeof(ParticleSystem).GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.DeclaringType != typeof(Component) && f.Name != nameof(ParticleSystem.playOnAwake) && f.Name != nameof(ParticleSystem.sortingLayer))
            .ToList();
        // The static Equals copes with null values and compares boxed numbers by value.
        foreach (var f in settings) Assert.True(Equals(f.GetValue(fresh), f.GetValue(applied)), f.Name);

        // Lower case bridges camelCase fields and PascalCase properties.
        var members = typeof(ParticlePreset).GetProperties().Select(p => p.Name.ToLowerInvariant()).ToHashSet();
        Assert.All(settings.Where(f => f.Name != nameof(ParticleSystem.sprite)), f => Assert.Contains(f.Name.ToLowerInvariant(), members));
    }
}
