using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Whirlblade.Engine.Generators;

/// <summary>How one field's value is carried from a template's component to its copy.</summary>
internal enum CopyKind
{
    /// <summary>Values, strings, delegates, sealed assets: the same value.</summary>
    Direct,
    /// <summary>An object, component or transform: its copy when it is inside the copied hierarchy.</summary>
    Object,
    ValueArray,
    SharedArray,
    ObjectArray,
    MappedArray,
    SharedList,
    ObjectList,
    MappedList,
    /// <summary>A sealed <c>ICopyable</c>: a state object of its own.</summary>
    Copyable,
    /// <summary>Anything whose kind only its value tells: mapped at run time like the reflection copy.</summary>
    Value,
}

/// <summary>One copied field of a component type (declared on it or on a base type).</summary>
internal sealed class FieldPlan
{
    public FieldPlan(IFieldSymbol field, bool direct, CopyKind kind)
    {
        Field = field;
        Direct = direct;
        Kind = kind;
    }

    public IFieldSymbol Field { get; }
    /// <summary>Readable and writable by name from generated code; otherwise reached through an unsafe accessor.</summary>
    public bool Direct { get; }
    public CopyKind Kind { get; }
}

/// <summary>
/// Decides, for every field a template copy copies, how the generated code copies it. The rules are
/// those of the engine's reflection copy (ObjectCloner.MapValue), decided here from the declared type
/// where the declared type fixes what any value of it can be (a sealed type, a value type, an array of
/// them), and left to the run-time mapping wherever only the value can tell (an interface, object, a
/// class that may have subclasses).
/// </summary>
internal sealed class CopyPlanner
{
    private readonly Compilation compilation;
    private readonly INamedTypeSymbol engineObject, component, copyable, notCopied;
    private readonly INamedTypeSymbol? list;

    private CopyPlanner(Compilation compilation, INamedTypeSymbol engineObject, INamedTypeSymbol component, INamedTypeSymbol copyable,
        INamedTypeSymbol notCopied)
    {
        this.compilation = compilation;
        this.engineObject = engineObject;
        this.component = component;
        this.copyable = copyable;
        this.notCopied = notCopied;
        list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
    }

    public INamedTypeSymbol Component => component;

    /// <summary>The planner for a compilation that references the engine (or is it), else null.</summary>
    public static CopyPlanner? For(Compilation compilation)
    {
        var eo = compilation.GetTypeByMetadataName("Whirlblade.Engine.EngineObject");
        var c = compilation.GetTypeByMetadataName("Whirlblade.Engine.Component");
        var cp = compilation.GetTypeByMetadataName("Whirlblade.Engine.ICopyable");
        var nc = compilation.GetTypeByMetadataName("Whirlblade.Engine.NotCopiedAttribute");
        return eo is null || c is null || cp is null || nc is null ? null : new CopyPlanner(compilation, eo, c, cp, nc);
    }

    /// <summary>
    /// The copied fields of <paramref name="type"/> in the reflection copy's order (the type's own
    /// fields, then each base type's, up to the component base, whose fields are the engine's own), or
    /// null with <paramref name="why"/> when generated code cannot copy it.
    /// </summary>
    public List<FieldPlan>? Plan(INamedTypeSymbol type, out string why)
    {
        why = "";
        if (!Nameable(type)) { why = "the type cannot be named outside itself"; return null; }
        var fields = new List<FieldPlan>();
        for (var ty = type; ty is not null && !SymbolEqualityComparer.Default.Equals(ty, component); ty = ty.BaseType)
        {
            if (!SymbolEqualityComparer.Default.Equals(ty.ContainingAssembly, compilation.Assembly))
            {
                why = $"its base type {ty.ToDisplayString()} is built elsewhere (its private fields are not visible here)";
                return null;
            }
            if (ty.IsGenericType) { why = $"its base type {ty.ToDisplayString()} is generic"; return null; }
            foreach (var member in ty.GetMembers())
            {
                if (member is not IFieldSymbol f || f.IsStatic || f.IsConst) continue;
                if (f.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, notCopied))) continue;
                if (f.RefKind != RefKind.None || f.IsFixedSizeBuffer || !Nameable(f.Type))
                {
                    why = $"its field {ty.Name}.{f.Name} has a type generated code cannot name";
                    return null;
                }
                bool direct = !f.IsReadOnly && !f.IsImplicitlyDeclared && compilation.IsSymbolAccessibleWithin(f, compilation.Assembly);
                fields.Add(new FieldPlan(f, direct, KindOf(f.Type)));
            }
        }
        return fields;
    }

    public bool DerivesFromComponent(INamedTypeSymbol type)
    {
        for (var b = type.BaseType; b is not null; b = b.BaseType)
            if (SymbolEqualityComparer.Default.Equals(b, component)) return true;
        return false;
    }

    /// <summary>A public or internal parameterless constructor (else the generated code reaches a hidden one).</summary>
    public static IMethodSymbol? ParameterlessConstructor(INamedTypeSymbol type) =>
        type.InstanceConstructors.FirstOrDefault(c => c.Parameters.Length == 0);

    public bool Accessible(ISymbol symbol) => compilation.IsSymbolAccessibleWithin(symbol, compilation.Assembly);

    private CopyKind KindOf(ITypeSymbol t)
    {
        if (t.IsValueType) return CopyKind.Direct;
        if (t is IArrayTypeSymbol array)
        {
            if (array.Rank != 1) return CopyKind.Value;
            var e = array.ElementType;
            if (e.IsValueType) return CopyKind.ValueArray;
            if (IsEngineObject(e)) return CopyKind.ObjectArray;
            return IsShared(e) ? CopyKind.SharedArray : CopyKind.MappedArray;
        }
        if (IsDelegate(t) || t.SpecialType == SpecialType.System_String) return CopyKind.Direct;
        if (IsEngineObject(t)) return CopyKind.Object;
        if (t is INamedTypeSymbol { IsGenericType: true } named && list is not null
            && SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, list))
        {
            var e = named.TypeArguments[0];
            if (e.IsValueType || IsShared(e)) return CopyKind.SharedList;
            return IsEngineObject(e) ? CopyKind.ObjectList : CopyKind.MappedList;
        }
        if (t.IsSealed && t.TypeKind == TypeKind.Class && IsCopyable(t)) return CopyKind.Copyable;
        return IsShared(t) ? CopyKind.Direct : CopyKind.Value;
    }

    // A reference no value of which the copy changes: a string, a delegate, or a sealed class that is
    // neither an engine object, nor copyable, nor (being sealed) a List<T>.
    private bool IsShared(ITypeSymbol t)
    {
        if (t.SpecialType == SpecialType.System_String || IsDelegate(t)) return true;
        return t.TypeKind == TypeKind.Class && t.IsSealed && !IsEngineObject(t) && !IsCopyable(t);
    }

    private static bool IsDelegate(ITypeSymbol t) =>
        t.TypeKind == TypeKind.Delegate || t.SpecialType is SpecialType.System_Delegate or SpecialType.System_MulticastDelegate;

    private bool IsEngineObject(ITypeSymbol t)
    {
        for (var b = t; b is not null; b = b.BaseType)
            if (SymbolEqualityComparer.Default.Equals(b, engineObject)) return true;
        return false;
    }

    private bool IsCopyable(ITypeSymbol t) => t.AllInterfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, copyable));

    private bool Nameable(ITypeSymbol t) => t switch
    {
        IArrayTypeSymbol a => Nameable(a.ElementType),
        INamedTypeSymbol n => compilation.IsSymbolAccessibleWithin(n, compilation.Assembly) && n.TypeArguments.All(Nameable)
                              && (n.ContainingType is null || Nameable(n.ContainingType)),
        IDynamicTypeSymbol => true,
        _ => false,
    };
}
