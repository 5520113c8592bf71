using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Whirlblade.Engine.Generators;

/// <summary>
/// Writes, for every concrete component type of the project it runs in, a copy method that copies the
/// fields a template copy copies (<c>CopyFields(source, target, map)</c>, into an instance that
/// exists: a new one for a fresh copy), the same copy into a reused body that refills the body's own
/// lists and arrays (<c>CopyFieldsInto</c>), a constructor call, and a module initializer that
/// registers them with the engine's <c>FieldCopiers</c>. Fields that generated code cannot name (private, protected, read-only, the
/// backing fields of properties) are reached through <c>UnsafeAccessor</c> methods, which the
/// compilers (JIT and ahead of time alike) turn into plain field accesses. A type that generated code
/// cannot reach (a private nested class) gets none and is copied by the engine's reflection copy; the
/// build says so in an informational message.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class FieldCopierGenerator : IIncrementalGenerator
{
    private static readonly DiagnosticDescriptor NotGenerated = new(
        "WBCOPY001", "No generated field copy", "{0} gets no generated field copy ({1}): its copies are made by reflection",
        "Whirlblade.Copy", DiagnosticSeverity.Info, isEnabledByDefault: true);

    private const string Map = "global::System.Collections.Generic.Dictionary<global::Whirlblade.Engine.EngineObject, global::Whirlblade.Engine.EngineObject>";
    private const string Copiers = "global::Whirlblade.Engine.FieldCopiers";
    private const string ComponentType = "global::Whirlblade.Engine.Component";
    private const string Services = "global::System.Runtime.CompilerServices";

    public void Initialize(IncrementalGeneratorInitializationContext context) =>
        context.RegisterSourceOutput(context.CompilationProvider, static (spc, compilation) => Generate(spc, compilation));

    private static void Generate(SourceProductionContext spc, Compilation compilation)
    {
        var planner = CopyPlanner.For(compilation);
        if (planner is null) return;
        var registered = new List<(string type, string copier)>();
        var used = new HashSet<string>();
        foreach (var type in TypesOf(compilation.Assembly.GlobalNamespace).OrderBy(t => t.ToDisplayString(), System.StringComparer.Ordinal))
        {
            spc.CancellationToken.ThrowIfCancellationRequested();
            if (type.TypeKind != TypeKind.Class || type.IsAbstract || type.IsStatic || !planner.DerivesFromComponent(type)) continue;
            if (type.ToDisplayString() == "Whirlblade.Engine.Transform") continue; // placement: copied with its object, never field by field
            if (IsGeneric(type))
            {
                Report(spc, type, "it is generic");
                continue;
            }
            var fields = planner.Plan(type, out var why);
            if (fields is null)
            {
                Report(spc, type, why);
                continue;
            }
            string name = ClassName(type, used);
            spc.AddSource(name + ".g.cs", Emit(planner, type, name, fields));
            registered.Add((Full(type), name));
        }
        if (registered.Count > 0) spc.AddSource("FieldCopierRegistry.g.cs", EmitRegistry(compilation, registered));
    }

    private static void Report(SourceProductionContext spc, INamedTypeSymbol type, string why) =>
        spc.ReportDiagnostic(Diagnostic.Create(NotGenerated, type.Locations.FirstOrDefault(), type.ToDisplayString(), why));

    private static IEnumerable<INamedTypeSymbol> TypesOf(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers())
            foreach (var n in WithNested(t)) yield return n;
        foreach (var child in ns.GetNamespaceMembers())
            foreach (var t in TypesOf(child)) yield return t;
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol t)
    {
        yield return t;
        foreach (var n in t.GetTypeMembers())
            foreach (var m in WithNested(n)) yield return m;
    }

    private static bool IsGeneric(INamedTypeSymbol t)
    {
        for (var c = t; c is not null; c = c.ContainingType)
            if (c.IsGenericType) return true;
        return false;
    }

    private static string Full(ITypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    private static string ClassName(INamedTypeSymbol type, HashSet<string> used)
    {
        var sb = new StringBuilder("FieldCopier_");
        foreach (char ch in type.ToDisplayString()) sb.Append(char.IsLetterOrDigit(ch) ? ch : '_');
        string name = sb.ToString(), unique = name;
        for (int i = 2; !used.Add(unique); i++) unique = name + "_" + i;
        return unique;
    }

    private static string Emit(CopyPlanner planner, INamedTypeSymbol type, string name, List<FieldPlan> fields)
    {
        string t = Full(type);
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/> by Whirlblade.Engine.Generators.FieldCopierGenerator");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable CS0612, CS0618");
        sb.AppendLine("namespace Whirlblade.Generated;");
        sb.AppendLine();
        sb.AppendLine($"/// <summary>The template copy of <see cref=\"{t}\"/>: its fields, as the engine's reflection copy copies them.</summary>");
        sb.AppendLine($"internal static class {name}");
        sb.AppendLine("{");
        sb.Append("    internal const string Fields = \"");
        sb.Append(string.Join(",", fields.Select(f => f.Field.ContainingType.Name + "." + f.Field.Name)));
        sb.AppendLine("\";");
        sb.AppendLine();
        var ctor = CopyPlanner.ParameterlessConstructor(type);
        if (ctor is null)
            sb.AppendLine($"    internal static readonly global::System.Func<{ComponentType}> Create = null;");
        else if (planner.Accessible(ctor))
            sb.AppendLine($"    internal static readonly global::System.Func<{ComponentType}> Create = static () => new {t}();");
        else
        {
            sb.AppendLine($"    internal static readonly global::System.Func<{ComponentType}> Create = static () => New();");
            sb.AppendLine($"    [{Services}.UnsafeAccessor({Services}.UnsafeAccessorKind.Constructor)]");
            sb.AppendLine($"    private static extern {t} New();");
        }
        sb.AppendLine();
        sb.AppendLine($"    internal static void Copy({ComponentType} source, {ComponentType} target, {Map} map) =>");
        sb.AppendLine($"        CopyFields(({t})source, ({t})target, map);");
        sb.AppendLine();
        sb.AppendLine($"    internal static void CopyInto({ComponentType} source, {ComponentType} target, {Map} map) =>");
        sb.AppendLine($"        CopyFieldsInto(({t})source, ({t})target, map);");
        sb.AppendLine();
        sb.AppendLine("    /// <summary>Copies every copied field of <paramref name=\"source\"/> into <paramref name=\"target\"/>.</summary>");
        Body(sb, type, $"CopyFields({t} source, {t} target, {Map} map)", fields, into: false);
        sb.AppendLine();
        sb.AppendLine("    /// <summary>As <see cref=\"CopyFields\"/>, into a reused body: its own lists and arrays are refilled where they fit.</summary>");
        Body(sb, type, $"CopyFieldsInto({t} source, {t} target, {Map} map)", fields, into: true);
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            if (f.Direct) continue;
            sb.AppendLine();
            sb.AppendLine($"    [{Services}.UnsafeAccessor({Services}.UnsafeAccessorKind.Field, Name = \"{f.Field.Name}\")]");
            sb.AppendLine($"    private static extern ref {Full(f.Field.Type)} F{i}({Full(f.Field.ContainingType)} owner);");
        }
        sb.AppendLine("}");
        return sb.ToString();
    }

    private static void Body(StringBuilder sb, INamedTypeSymbol type, string signature, List<FieldPlan> fields, bool into)
    {
        sb.AppendLine($"    internal static void {signature}");
        sb.AppendLine("    {");
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            // A base type's field is read through the base type: a field of the same name declared lower down hides it.
            bool inherited = !SymbolEqualityComparer.Default.Equals(f.Field.ContainingType, type);
            string Owner(string o) => inherited ? $"(({Full(f.Field.ContainingType)}){o})" : o;
            string read = f.Direct ? $"{Owner("source")}.{Escape(f.Field.Name)}" : $"F{i}(source)";
            string write = f.Direct ? $"{Owner("target")}.{Escape(f.Field.Name)}" : $"F{i}(target)";
            sb.AppendLine($"        {write} = {(into ? ValueInto(f.Kind, read, write) : Value(f.Kind, read))};");
        }
        sb.AppendLine("    }");
    }

    private static string Escape(string name) =>
        Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None ? "@" + name : name;

    private static string Value(CopyKind kind, string read) => kind switch
    {
        CopyKind.Direct => read,
        CopyKind.ValueArray or CopyKind.SharedArray or CopyKind.Copyable => $"{Copiers}.{kind}({read})",
        _ => $"{Copiers}.{kind}({read}, map)",
    };

    // Into a reused body: lists and arrays refilled in place where they fit; every other kind as a fresh copy.
    private static string ValueInto(CopyKind kind, string read, string existing) => kind switch
    {
        CopyKind.Direct or CopyKind.Object or CopyKind.Copyable => Value(kind, read),
        CopyKind.ValueArray or CopyKind.SharedArray => $"{Copiers}.{kind}Into({read}, {existing})",
        _ => $"{Copiers}.{kind}Into({read}, {existing}, map)",
    };

    private static string EmitRegistry(Compilation compilation, List<(string type, string copier)> registered)
    {
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/> by Whirlblade.Engine.Generators.FieldCopierGenerator");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("namespace Whirlblade.Generated;");
        sb.AppendLine();
        string name = "FieldCopierRegistry_" + new string((compilation.AssemblyName ?? "assembly").Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
        sb.AppendLine("/// <summary>Registers this assembly's generated template copies with the engine when the assembly is loaded.</summary>");
        sb.AppendLine($"internal static class {name}");
        sb.AppendLine("{");
        sb.AppendLine($"    [{Services}.ModuleInitializer]");
        sb.AppendLine("    internal static void Register()");
        sb.AppendLine("    {");
        foreach (var (type, copier) in registered)
            sb.AppendLine($"        {Copiers}.Register(typeof({type}), {copier}.Create, {copier}.Copy, {copier}.CopyInto, {copier}.Fields);");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }
}
