/*
 * Compares three ways of copying a game object: generated code, reflection and run-time compiled
 * code. The first test looks at types, asking CopyComparer for a problem with each component
 * type's generated copy. The second loads each scene, gathers its root objects and the templates
 * reachable from its components' fields, clones them by each route and collects the differences as
 * text. The search for templates walks object graphs by reflection, so a template held in a
 * private field or a list is found without being registered anywhere.
 */
using System.Collections;
using System.Reflection;
using Whirlblade.Engine;
using Whirlblade.Engine.Tests.Copying;
using Whirlblade.Game.Core;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests.Core;

/// <summary>
/// The game's template copies are made by generated code (the release build has no other way without
/// reflection): every component type has one, and every template of every scene copies exactly as the
/// reflection copy and the run-time compiled copy make it, freshly and into a reused body.
/// </summary>
public class TemplateCopyTests
{
    [Fact]
    public void Every_component_type_of_the_program_has_a_generated_copy_of_the_reflection_copy_s_fields()
    {
        // One assembly for each part of the program that can define components. The last is loaded
        // by name, since no type of it is used here to reach it through typeof.
        var assemblies = new[]
        {
            typeof(Component).Assembly, typeof(Player).Assembly, typeof(Whirlblade.Program).Assembly, Assembly.Load("Whirlblade.Engine.Raylib"),
        };
        var types = assemblies.SelectMany(CopyComparer.ComponentTypes).ToList();
        // Guards against an empty pass: if the type search found nothing, the next assertion would
        // hold for no reason.
        Assert.Contains(typeof(Enemy), types);
        // A type without a problem yields null, and OfType drops nulls, so what remains is the
        // list of problem texts.
        Assert.Empty(types.Select(CopyComparer.GeneratedCopyProblem).OfType<string>());
    }

    [Fact]
    public void Every_template_and_object_of_every_scene_copies_the_same_with_the_generated_copy_as_with_the_other_two()
    {
        using var h = new GameHarness(scene: null, seedStore: GameHarness.NotFirstStart);
        var differences = new List<string>();
        var templates = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var met = new HashSet<Type>();
        foreach (var (index, name) in h.Engine.Scenes.Registered.ToList())
        {
            h.Engine.Scenes.LoadSceneImmediately(index);
            // Only roots are taken, because children are copied along with the object above them.
            var sceneRoots = h.Engine.AllObjects.Where(o => o.transform.parent == null).ToList();
            var sceneTemplates = TemplatesReachedFrom(h.Engine.AllObjects);
            templates.UnionWith(sceneTemplates);
            foreach (var root in sceneTemplates.Concat(sceneRoots))
            {
                met.UnionWith(TypesIn(root));
                var generated = ObjectCloner.Clone(h.Engine, root, asTemplate: true, null, FieldCopyRoute.Generated);
                // A reused body: an earlier copy, copied into again.
                var reused = ObjectCloner.Clone(h.Engine, root, asTemplate: true, null, FieldCopyRoute.Generated);
                CopyComparer.CopyIntoWithGenerated(root, reused);
                // Both generated results, the fresh copy and the reused body, are held against
                // each of the other two routes, giving four comparisons for each root.
                foreach (var route in new[] { FieldCopyRoute.Reflection, FieldCopyRoute.Compiled })
                {
                    var other = ObjectCloner.Clone(h.Engine, root, asTemplate: true, null, route);
                    differences.AddRange(CopyComparer.Differences(root, generated, other).Select(d => $"{name} {route}: {d}"));
                    differences.AddRange(CopyComparer.Differences(root, reused, other).Select(d => $"{name} {route}, reused body: {d}"));
                }
            }
        }
        Assert.True(differences.Count == 0, string.Join("\n", differences.Take(40)));
        // What the copies of a run are made from is among them: enemies, bombs, crates, coins, pickups.
        foreach (var t in new[] { typeof(Enemy), typeof(Bomb), typeof(Crate), typeof(PickUp), typeof(Projectile) })
            Assert.Contains(t, met);
        // A lower bound on the search itself: if it stopped following some kind of field, fewer
        // templates would be compared and the test would otherwise still pass.
        Assert.True(templates.Count >= 40, $"{templates.Count} templates found");
    }

    // The templates a scene refers to, through any field of any component (lists and arrays too), and those they refer to.
    private static List<GameObject> TemplatesReachedFrom(IEnumerable<GameObject> objects)
    {
        var found = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<GameObject>(objects);
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        while (pending.Count > 0)
        {
            var go = pending.Pop();
            // Objects refer to each other in circles, so each is expanded once; without this the
            // loop would not end.
            if (!seen.Add(go)) continue;
            foreach (var child in go.transform.children) pending.Push(child.gameObject);
            // Climbs from the component's class up to, but not including, Component. Each level is
            // asked for its own declared fields, because reflection on a derived class does not
            // return the private fields of its bases.
            foreach (var c in go.components)
                for (var ty = c.GetType(); ty != typeof(Component); ty = ty.BaseType!)
                    foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        foreach (var referenced in ObjectsIn(f.GetValue(c)))
                            if (referenced.IsTemplate)
                            {
                                // A field may point at a child inside a template. Copies are made
                                // from the top object, so the search climbs to it first.
                                var root = referenced;
                                while (root.transform.parent != null) root = root.transform.parent.gameObject;
                                found.Add(root);
                                // The template is searched in its turn, so one referred to only by
                                // another template is found too, such as a projectile held by an
                                // enemy.
                                pending.Push(root);
                            }
        }
        // Ordered by name so that differences are reported in a stable order from run to run.
        return found.OrderBy(g => g.name, StringComparer.Ordinal).ToList();
    }

    private static IEnumerable<Type> TypesIn(GameObject go) =>
        go.components.Select(c => c.GetType()).Concat(go.transform.children.SelectMany(child => TypesIn(child.gameObject)));

    /// <summary>
    /// Yields the game objects a field value leads to: itself, a component's owner, or those of a
    /// list's items, nested lists included. Null and other kinds of value yield nothing.
    /// </summary>
    private static IEnumerable<GameObject> ObjectsIn(object? value)
    {
        switch (value)
        {
            case GameObject go: yield return go; break;
            case Component c: yield return c.gameObject; break;
            case IList list:
                foreach (var item in list)
                    foreach (var inner in ObjectsIn(item)) yield return inner;
                break;
        }
    }
}
