using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace QuadShot.Generators;

/// <summary>
/// Writes the copy code of every component class in the project: for each class below <c>Behaviour</c> or
/// <c>Component</c>, a remapper over the reference fields the class declares (private ones too, read and written
/// through <c>UnsafeAccessor</c>), registered with <c>ComponentCopy</c> when the assembly loads. Component files
/// stay as they are, and a component added later gets its copy code on the next build.
/// </summary>
[Generator]
public sealed class ComponentCopyGenerator : IIncrementalGenerator
{
    private const string EngineNs = "QuadShot.Platform.Engine";

    private static readonly DiagnosticDescriptor Unsupported = new(
        "QS0001",
        "Component cannot be copied",
        "{0}",
        "Copy",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var classes = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
                static (ctx, ct) => Describe(ctx.SemanticModel.GetDeclaredSymbol((ClassDeclarationSyntax)ctx.Node, ct) as INamedTypeSymbol, ctx.SemanticModel.Compilation))
            .Where(static c => c != null)
            .Collect();
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "assembly");
        context.RegisterSourceOutput(classes.Combine(assembly), static (spc, pair) => Emit(spc, pair.Left!, pair.Right));
    }

    /// <summary>One component class, reduced to text so the pipeline caches it.</summary>
    private sealed class ClassCopy : System.IEquatable<ClassCopy>
    {
        public string Key = "";
        public string TypeOf = "";
        public string ParamType = "";
        public string ParamAttribute = "";
        public string RuntimeName = "";
        public List<FieldCopy> Fields = new();
        public List<string> ListTypes = new();
        public string? Problem;

        public bool Equals(ClassCopy? other) => other != null && Key == other.Key && TypeOf == other.TypeOf && ParamType == other.ParamType &&
            ParamAttribute == other.ParamAttribute && Problem == other.Problem && RuntimeName == other.RuntimeName && Fields.SequenceEqual(other.Fields) && ListTypes.SequenceEqual(other.ListTypes);

        public override bool Equals(object? obj) => Equals(obj as ClassCopy);

        public override int GetHashCode() => Key.GetHashCode();
    }

    private sealed class FieldCopy : System.IEquatable<FieldCopy>
    {
        public string Name = "";
        public string Type = "";

        /// <summary>object, component, delegate, list, value (by run-time type) or keep (cannot point into a subtree).</summary>
        public string Kind = "";

        /// <summary>
        /// The field's type cannot be named outside its class (a private nested class), so an accessor cannot be
        /// declared for it: the field is reached by its constant name, which trimming and ahead-of-time compilation
        /// see and keep.
        /// </summary>
        public bool Reflected;

        public bool Equals(FieldCopy? other) => other != null && Name == other.Name && Type == other.Type && Kind == other.Kind && Reflected == other.Reflected;

        public override bool Equals(object? obj) => Equals(obj as FieldCopy);

        public override int GetHashCode() => Name.GetHashCode();
    }

    private static ClassCopy? Describe(INamedTypeSymbol? type, Compilation compilation)
    {
        if (type == null || !IsComponentClass(type))
        {
            return null;
        }

        var copy = new ClassCopy { Key = type.ToDisplayString() };
        var where = type.Locations.FirstOrDefault()?.GetLineSpan();
        string at = where is { } w ? $"{w.Path}({w.StartLinePosition.Line + 1}): " : "";
        if (type.IsGenericType || HasGenericContainer(type))
        {
            copy.Problem = at + $"component class {type.ToDisplayString()} is generic; the copy code covers only non-generic component classes";
            return copy;
        }

        copy.RuntimeName = RuntimeName(type) + ", " + compilation.AssemblyName;
        if (Accessible(type, compilation))
        {
            string name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            copy.TypeOf = $"typeof({name})";
            copy.ParamType = name;
        }
        else
        {
            string runtimeName = copy.RuntimeName;
            copy.TypeOf = $"global::System.Type.GetType(\"{runtimeName}\", true)";
            copy.ParamType = "object";
            copy.ParamAttribute = $"[global::System.Runtime.CompilerServices.UnsafeAccessorType(\"{runtimeName}\")] ";
        }

        var seen = new HashSet<string>();
        foreach (var member in type.GetMembers())
        {
            string? name = null;
            ITypeSymbol? fieldType = null;
            switch (member)
            {
                case IFieldSymbol { IsStatic: false, IsConst: false } f:
                    name = f.AssociatedSymbol is IPropertySymbol owner ? $"<{owner.Name}>k__BackingField" : f.Name;
                    fieldType = f.Type;
                    break;
                case IEventSymbol { IsStatic: false, IsAbstract: false } e when IsFieldLike(e):
                    name = e.Name;
                    fieldType = e.Type;
                    break;
                case IPropertySymbol { IsStatic: false, IsAbstract: false, IsExtern: false } p when IsAutoProperty(p):
                    name = $"<{p.Name}>k__BackingField";
                    fieldType = p.Type;
                    break;
            }

            if (name == null || fieldType == null || !fieldType.IsReferenceType || !seen.Add(name))
            {
                continue;
            }

            string kind = KindOf(fieldType);
            bool named = Accessible(fieldType, compilation);
            if (kind == "list" && !named)
            {
                copy.Problem = at + $"field {name} of {type.ToDisplayString()} is a list of a type the copy code cannot name ({fieldType.ToDisplayString()}); make that type internal";
                return copy;
            }

            copy.Fields.Add(new FieldCopy
            {
                Name = name,
                Type = fieldType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat),
                Kind = kind,
                Reflected = kind != "keep" && !named,
            });
            if (kind != "keep")
            {
                CollectLists(fieldType, copy.ListTypes);
            }
        }

        return copy;
    }

    private static bool IsComponentClass(INamedTypeSymbol type)
    {
        if (type.TypeKind != TypeKind.Class || IsEngine(type, "Component") || IsEngine(type, "Behaviour"))
        {
            return false;
        }

        for (var cur = type.BaseType; cur != null; cur = cur.BaseType)
        {
            if (IsEngine(cur, "Component"))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsEngine(INamedTypeSymbol t, string name) =>
        t.Name == name && t.ContainingType == null && t.ContainingNamespace?.ToDisplayString() == EngineNs;

    private static bool HasGenericContainer(INamedTypeSymbol type)
    {
        for (var cur = type.ContainingType; cur != null; cur = cur.ContainingType)
        {
            if (cur.IsGenericType)
            {
                return true;
            }
        }

        return false;
    }

    // A field-like event has a backing field of its own name; one with written accessors has none.
    private static bool IsFieldLike(IEventSymbol e) =>
        e.DeclaringSyntaxReferences.Any(r => r.GetSyntax() is VariableDeclaratorSyntax);

    private static bool IsAutoProperty(IPropertySymbol p) =>
        p.DeclaringSyntaxReferences.Any(r => r.GetSyntax() is PropertyDeclarationSyntax { AccessorList: { } list } &&
            list.Accessors.All(a => a.Body == null && a.ExpressionBody == null) && p.GetMethod != null);

    /// <summary>How a value of this declared type is mapped; the run-time switch in CopyMap.Value covers the rest.</summary>
    private static string KindOf(ITypeSymbol t)
    {
        if (t is INamedTypeSymbol named)
        {
            if (IsEngine(named, "GameObject"))
            {
                return "object";
            }

            for (var cur = named; cur != null; cur = cur.BaseType)
            {
                if (IsEngine(cur, "Component"))
                {
                    return "component";
                }
            }

            if (named.TypeKind == TypeKind.Delegate)
            {
                return "delegate";
            }

            if (IsList(named))
            {
                return "list";
            }

            if (named.TypeKind == TypeKind.Interface || named.SpecialType is SpecialType.System_Object or SpecialType.System_Array or
                SpecialType.System_Delegate or SpecialType.System_MulticastDelegate)
            {
                return "value";
            }

            return "keep";
        }

        return t.TypeKind is TypeKind.Array or TypeKind.Dynamic or TypeKind.TypeParameter ? "value" : "keep";
    }

    private static bool IsList(INamedTypeSymbol t) =>
        t.IsGenericType && t.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.List<T>";

    private static void CollectLists(ITypeSymbol t, List<string> into)
    {
        switch (t)
        {
            case IArrayTypeSymbol a:
                CollectLists(a.ElementType, into);
                break;
            case INamedTypeSymbol n:
                if (IsList(n))
                {
                    string element = n.TypeArguments[0].ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                    if (!into.Contains(element))
                    {
                        into.Add(element);
                    }
                }

                foreach (var arg in n.TypeArguments)
                {
                    CollectLists(arg, into);
                }

                break;
        }
    }

    private static bool Accessible(ITypeSymbol t, Compilation compilation) => t switch
    {
        IArrayTypeSymbol a => Accessible(a.ElementType, compilation),
        INamedTypeSymbol n => compilation.IsSymbolAccessibleWithin(n.OriginalDefinition, compilation.Assembly) &&
            n.TypeArguments.All(a => Accessible(a, compilation)),
        _ => true,
    };

    private static string RuntimeName(INamedTypeSymbol type)
    {
        var names = new Stack<string>();
        for (var cur = type; cur != null; cur = cur.ContainingType)
        {
            names.Push(cur.MetadataName);
        }

        string ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
        return ns + string.Join("+", names);
    }

    private static void Emit(SourceProductionContext spc, ImmutableArray<ClassCopy?> found, string assembly)
    {
        var classes = found.Where(c => c != null).Select(c => c!).GroupBy(c => c.Key).Select(g => g.First()).OrderBy(c => c.Key, System.StringComparer.Ordinal).ToList();
        if (classes.Count == 0)
        {
            return;
        }

        foreach (var c in classes.Where(c => c.Problem != null))
        {
            spc.ReportDiagnostic(Diagnostic.Create(Unsupported, Location.None, c.Problem));
        }

        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine($"// The copy code of {assembly}'s components, written at build time by src/Generators/ComponentCopyGenerator.cs");
        sb.AppendLine("// (kept in obj/generated/ of the project). Register names, per component class, the reference fields it declares;");
        sb.AppendLine("// the class Cn of a component points those that can refer into a copied subtree at the copy's own objects, each");
        sb.AppendLine("// commented with how it is mapped (object, component, delegate, list, or value by its run-time type).");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("namespace QuadShot.Generated;");
        sb.AppendLine();
        string holder = "ComponentCopies_" + new string(assembly.Select(ch => char.IsLetterOrDigit(ch) ? ch : '_').ToArray());
        sb.AppendLine($"internal static class {holder}");
        sb.AppendLine("{");
        sb.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("    internal static void Register()");
        sb.AppendLine("    {");
        var lists = new SortedSet<string>(System.StringComparer.Ordinal);
        int index = 0;
        foreach (var c in classes.Where(c => c.Problem == null))
        {
            string names = string.Join(", ", c.Fields.Select(f => Literal(f.Name)));
            string remap = c.Fields.Any(f => f.Kind != "keep") ? $"C{index}.Remap" : "null";
            sb.AppendLine($"        global::{EngineNs}.ComponentCopy.Register({c.TypeOf}, {remap}{(names.Length > 0 ? ", " + names : "")});");
            foreach (var l in c.ListTypes)
            {
                lists.Add(l);
            }

            index++;
        }

        foreach (var l in lists)
        {
            sb.AppendLine($"        global::{EngineNs}.ComponentCopy.RegisterList<{l}>();");
        }

        sb.AppendLine("    }");
        index = 0;
        foreach (var c in classes.Where(c => c.Problem == null))
        {
            if (c.Fields.Any(f => f.Kind != "keep"))
            {
                EmitClass(sb, c, index);
            }

            index++;
        }

        sb.AppendLine("}");
        spc.AddSource("ComponentCopies.g.cs", sb.ToString());
    }

    private static void EmitClass(StringBuilder sb, ClassCopy c, int index)
    {
        sb.AppendLine();
        sb.AppendLine($"    /// <summary>{System.Security.SecurityElement.Escape(c.Key)}</summary>");
        sb.AppendLine($"    private static class C{index}");
        sb.AppendLine("    {");
        var mapped = c.Fields.Where(f => f.Kind != "keep").ToList();
        string self = c.ParamType == "object" ? "copy" : $"(({c.ParamType})copy)";
        sb.AppendLine($"        public static void Remap(global::{EngineNs}.Component copy, global::{EngineNs}.CopyMap map)");
        sb.AppendLine("        {");
        for (int i = 0; i < mapped.Count; i++)
        {
            var f = mapped[i];
            sb.AppendLine($"            // {f.Name}: {f.Kind}");
            if (f.Reflected)
            {
                sb.AppendLine($"            var r{i} = R{i}.GetValue(copy);");
                sb.AppendLine($"            if (r{i} != null) R{i}.SetValue(copy, map.Value(r{i}));");
                continue;
            }

            string expr = f.Kind switch
            {
                "object" => $"map.Object(f{i})",
                "component" => $"({f.Type})map.Component(f{i})",
                "delegate" => $"({f.Type})map.Delegate(f{i})",
                "list" => $"map.List(f{i})",
                _ => $"({f.Type})map.Value(f{i})",
            };
            sb.AppendLine($"            ref var f{i} = ref F{i}({self});");
            sb.AppendLine($"            if (f{i} != null) f{i} = {expr};");
        }

        sb.AppendLine("        }");
        for (int i = 0; i < mapped.Count; i++)
        {
            var f = mapped[i];
            sb.AppendLine();
            if (f.Reflected)
            {
                sb.AppendLine($"        private static readonly global::System.Reflection.FieldInfo R{i} = global::System.Type.GetType({Literal(c.RuntimeName)}, true)");
                sb.AppendLine($"            .GetField({Literal(f.Name)}, global::System.Reflection.BindingFlags.Instance | global::System.Reflection.BindingFlags.Public | global::System.Reflection.BindingFlags.NonPublic | global::System.Reflection.BindingFlags.DeclaredOnly);");
                continue;
            }

            sb.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = {Literal(f.Name)})]");
            sb.AppendLine($"        private static extern ref {f.Type} F{i}({c.ParamAttribute}{c.ParamType} owner);");
        }

        sb.AppendLine("    }");
    }

    private static string Literal(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
