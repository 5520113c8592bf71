/*
 * Tests that the copying of component fields gives one result whichever route ObjectCloner takes:
 * generated code, reflection or compiled. Build makes a root and child whose CopySample components
 * hold references inside and outside the hierarchy, lists, arrays, boxed values and fields marked
 * as not copied. The tests clone that template and either compare whole copies through
 * CopyComparer or check single fields by identity. Identity matters throughout: a reference into
 * the template must become the copy's own object, while one to an outsider stays as it is. Each
 * test makes its own engine and disposes it at the end.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests.Copying;

/// <summary>A base with what only reflection or an accessor reaches: private, protected and read-only fields.</summary>
internal class CopyBase : Component
{
    /// <summary>
    /// Private to the base, so even code that can name CopySample cannot touch it directly; the
    /// Hidden property lets the tests set and read it.
    /// </summary>
    private int hidden;
    protected GameObject? protectedTarget;
    public readonly List<Transform?> readonlyList = new();
    /// <summary>
    /// CopySample declares a string of the same name, so this int is reached on a sample only
    /// through a cast to CopyBase.
    /// </summary>
    public int shadowed;

    public int Hidden { get => hidden; set => hidden = value; }
    public GameObject? ProtectedTarget { get => protectedTarget; set => protectedTarget = value; }
}

/// <summary>One field of every kind the copy rules tell apart.</summary>
internal sealed class CopySample : CopyBase
{
    public int number;
    public new string? shadowed; // hides the base's field of that name: both are copied
    public string? text;
    public Vector3 point;
    public GameObject? inside, outside;
    public Component? insideComponent;
    public Transform? insideTransform;
    public List<GameObject?> objects = new();
    public List<int> numbers = new();
    public List<object?> mixed = new();
    public List<List<GameObject?>> nested = new();
    public GameObject?[] objectArray = [];
    public int[] numberArray = [];
    public string[] names = [];
    public object?[] mixedArray = [];
    public Component[]? covariant;
    /// <summary>
    /// Declared as object, so only the run-time type of the value tells that it may need mapping
    /// into the copy.
    /// </summary>
    public object? boxed;
    public IList? anyList;
    public Action? callback;
    public UiEvent pressed = new();
    public Sprite? sprite;
    public int Auto { get; set; }
    public GameObject? AutoTarget { get; set; }
    /// <summary>
    /// An init setter can be called only while an object is being initialised, so a copy has to
    /// write the backing field.
    /// </summary>
    public int InitOnly { get; init; }
    /// <summary>
    /// The initialiser runs for each new component, so a copy starts with its own empty list
    /// whatever the template's holds.
    /// </summary>
    [NotCopied] public List<int> cache = new();
    [NotCopied] public int counter;
}

public class GeneratedCopyTests
{
    private sealed class PrivateProbe : Component
    {
        public GameObject? target;
    }

    /// <summary>A two-object template whose sample fields hold every kind of value, inside and outside the hierarchy.</summary>
    private static (GameObject template, GameObject outsider) Build(GameEngine e)
    {
        var outsider = e.CreateObject("Outsider");
        var root = e.CreateTemplate("Root");
        var child = root.CreateChild("Child");
        var s = root.AddComponent<CopySample>();
        var c = child.AddComponent<CopySample>();
        s.number = 7;
        ((CopyBase)s).shadowed = 8;
        s.shadowed = "eight";
        s.text = "seven";
        s.point = new Vector3(1, 2, 3);
        s.inside = child;
        s.outside = outsider;
        s.insideComponent = c;
        s.insideTransform = child.transform;
        s.objects.AddRange([child, outsider, null]);
        s.numbers.AddRange([1, 2, 3]);
        // Entry 4 is a list inside a list of objects: the copy has to go by each entry's run-time
        // type and descend into it.
        s.mixed.AddRange([c, outsider.transform, "text", 4, new List<GameObject?> { child }]);
        s.nested.Add([root, outsider]);
        s.objectArray = [child, outsider];
        s.numberArray = [5, 6];
        s.names = ["a", "b"];
        s.mixedArray = [child, 1.5f, new GameObject?[] { root }];
        // The array's run-time type is CopySample[] though the field says Component[]; a copy made
        // from the declared type would lose that.
        s.covariant = new CopySample[] { c, s };
        s.boxed = child.transform;
        s.anyList = new List<Component> { c };
        // The delegate captures the template's component, and copies share the delegate, so
        // calling it through a copy raises the template's number.
        s.callback = () => s.number++;
        s.pressed.AddListener(() => { });
        s.sprite = Sprite.FromTexture(new Texture2D("dot", new ImageData(1, 1)), 1);
        s.Auto = 11;
        s.AutoTarget = child;
        s.Hidden = 12;
        s.ProtectedTarget = root;
        s.readonlyList.Add(child.transform);
        // This 99, and the 3 below, must not turn up in a copy: they make a wrongly copied field
        // show.
        s.cache.Add(99);
        s.counter = 3;
        c.inside = root; // a child that points up the hierarchy
        c.objects.Add(root);
        return (root, outsider);
    }

    [Fact]
    public void The_generated_copy_is_the_reflection_copy_and_the_compiled_one_field_by_field()
    {
        using var e = new GameEngine(new EngineOptions());
        var (template, _) = Build(e);
        Assert.True(FieldCopiers.Has(typeof(CopySample)));
        var generated = ObjectCloner.Clone(e, template, asTemplate: true, null, FieldCopyRoute.Generated);
        // Differences holds the first copy against the template and the second against the first,
        // so an empty list means that all three agree.
        Assert.Empty(CopyComparer.Differences(template, generated, ObjectCloner.Clone(e, template, asTemplate: true, null, FieldCopyRoute.Reflection)));
        Assert.Empty(CopyComparer.Differences(template, generated, ObjectCloner.Clone(e, template, asTemplate: true, null, FieldCopyRoute.Compiled)));
    }

    [Fact]
    public void A_generated_copy_maps_what_is_inside_shares_what_is_outside_and_leaves_not_copied_fields()
    {
        using var e = new GameEngine(new EngineOptions());
        var (template, outsider) = Build(e);
        var copy = ObjectCloner.Clone(e, template, asTemplate: true, null, FieldCopyRoute.Generated);
        var s = copy.GetComponent<CopySample>()!;
        var child = copy.transform.children[0].gameObject;
        var c = child.GetComponent<CopySample>()!;
        var t = template.GetComponent<CopySample>()!;
        Assert.Same(child, s.inside);
        Assert.Same(outsider, s.outside);
        Assert.Same(c, s.insideComponent);
        Assert.Same(child.transform, s.insideTransform);
        Assert.Same(child, s.AutoTarget);
        Assert.Same(copy, s.ProtectedTarget);
        Assert.Equal(12, s.Hidden);
        Assert.Equal(8, ((CopyBase)s).shadowed);
        Assert.Equal("eight", s.shadowed);
        // The field cannot be reassigned in ordinary code, yet the copy has a list of its own,
        // with the template's child replaced by the copy's.
        Assert.Same(child.transform, Assert.Single(s.readonlyList));
        Assert.NotSame(t.readonlyList, s.readonlyList);
        Assert.Equal([child, outsider, null], s.objects);
        Assert.Same(child, Assert.Single(Assert.IsType<List<GameObject?>>(s.mixed[4])));
        Assert.Same(copy, Assert.IsType<GameObject?[]>(s.mixedArray[2])[0]);
        Assert.IsType<CopySample[]>(s.covariant);
        Assert.Equal<Component>([c, s], s.covariant!);
        Assert.Same(child.transform, s.boxed);
        Assert.NotSame(t.anyList, s.anyList); // a List<T> behind an interface is a list all the same
        Assert.Same(c, Assert.Single(s.anyList!));
        Assert.Same(t.callback, s.callback);
        Assert.NotSame(t.pressed, s.pressed);
        // The event object is new but the listener added in Build came across with it.
        Assert.Equal(1, s.pressed.ListenerCount);
        Assert.Same(t.sprite, s.sprite);
        Assert.Empty(s.cache);
        Assert.Equal(0, s.counter);
        // The child's reference up to the root is mapped too, so objects must be paired before the
        // fields that point at them are filled.
        Assert.Same(copy, c.inside);
    }

    [Fact]
    public void A_copy_into_a_reused_body_is_a_fresh_copy_and_refills_the_body_s_own_lists_where_they_fit()
    {
        using var e = new GameEngine(new EngineOptions());
        var (template, _) = Build(e);
        var body = ObjectCloner.Clone(e, template, asTemplate: true, null, FieldCopyRoute.Generated);
        var kept = body.GetComponent<CopySample>()!;
        // Taken before the second copy, so that the identity checks below can tell a refilled
        // collection from a replaced one.
        var (objects, numbers, readonlyList, objectArray) = (kept.objects, kept.numbers, kept.readonlyList, kept.objectArray);
        kept.numberArray = [1, 2, 3]; // another length: cannot take the template's two numbers
        var shorter = kept.numberArray;
        kept.mixed = kept.mixed.ToList(); // a list of the body's own, refilled in place through the run-time mapping
        var mixed = kept.mixed;
        // Pairs the template's objects with the body's and runs the generated copy on each
        // component, overwriting the fields changed above.
        CopyComparer.CopyIntoWithGenerated(template, body);
        Assert.Empty(CopyComparer.Differences(template, body, ObjectCloner.Clone(e, template, asTemplate: true, null, FieldCopyRoute.Reflection)));
        Assert.Same(objects, kept.objects);
        Assert.Same(numbers, kept.numbers);
        Assert.Same(readonlyList, kept.readonlyList);
        Assert.Same(objectArray, kept.objectArray);
        Assert.Same(mixed, kept.mixed);
        // An array cannot change its length: three slots do not fit the template's two numbers, so
        // the body gets a new array holding 5 and 6.
        Assert.NotSame(shorter, kept.numberArray);
        Assert.Equal([5, 6], kept.numberArray);
    }

    [Fact]
    public void A_component_that_generated_code_cannot_reach_is_copied_by_the_fallback()
    {
        using var e = new GameEngine(new EngineOptions());
        var template = e.CreateTemplate("Probe");
        template.AddComponent<PrivateProbe>().target = template;
        // Makes sure the type really lacks a generated copy; otherwise the clone below would not
        // exercise the fallback. No route is named there, so the cloner chooses.
        Assert.False(FieldCopiers.Has(typeof(PrivateProbe)));
        var copy = ObjectCloner.Clone(e, template, asTemplate: true, null);
        Assert.Same(copy, copy.GetComponent<PrivateProbe>()!.target);
    }

    /// <summary>Every concrete component type of the engine has a generated copy, copying the fields the reflection copy copies, in its order.</summary>
    [Fact]
    public void Every_engine_component_type_has_a_generated_copy_of_the_reflection_copy_s_fields()
    {
        var types = CopyComparer.ComponentTypes(typeof(Component).Assembly);
        // Guards against an empty or wrong list of types, with which the last check would pass
        // without testing anything.
        Assert.Contains(typeof(SpriteRenderer), types);
        // The sample lives in the test assembly, so the scan of the engine's assembly does not
        // find it.
        types.Add(typeof(CopySample));
        // A sound type yields null, which OfType drops, so a failure shows the message of each
        // type at fault.
        Assert.Empty(types.Select(CopyComparer.GeneratedCopyProblem).OfType<string>());
    }
}
