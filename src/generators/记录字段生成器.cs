using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

/// <summary>
/// Writes, for every serialisable record class of a project, one typed accessor per stored field (a delegate that
/// returns a reference to the field), so the binary stream reads and writes fields without reflection or boxing and
/// without code made at run time. Which fields are stored, and in which order, is still decided by the class itself
/// at run time; this only supplies the way in.
/// It also writes a typed deep copy of each record whose stored fields are all plain values, strings, arrays,
/// lists, maps and such records: a shallow clone, then every reference field copied in turn through a map of the
/// objects already copied, so a record met twice is copied once, as a round trip through the stream would keep it.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class 记录字段生成器 : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var classes = context.SyntaxProvider.ForAttributeWithMetadataName(
                "System.SerializableAttribute",
                static (node, _) => node is Microsoft.CodeAnalysis.CSharp.Syntax.ClassDeclarationSyntax,
                static (ctx, _) => Describe((INamedTypeSymbol)ctx.TargetSymbol))
            .Where(static c => c != null)
            .Collect();
        context.RegisterSourceOutput(classes, static (spc, all) =>
        {
            if (all.IsEmpty) return;
            spc.AddSource("NrbfGeneratedFields.g.cs", Emit(all.OrderBy(c => c.Name, System.StringComparer.Ordinal).ToList()));
        });
    }

    private sealed class Record
    {
        public string Name;
        public List<(string Field, string Type, bool Direct)> Fields;
        /// <summary>How each stored reference field is copied, by field; null when the class cannot be copied so.</summary>
        public List<(string Field, Shape Shape)> References;
    }

    /// <summary>What a field's type is to a copy: a value taken as it is, a record, or an array, list or map.</summary>
    private sealed class Shape
    {
        public char Kind; // 'V' value or string, 'R' record, 'A' array, 'L' list, 'D' map
        public string Type;
        public Shape[] Args;
    }

    private static Shape ShapeOf(ITypeSymbol t)
    {
        var name = t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        if (t.SpecialType == SpecialType.System_String || t.TypeKind == TypeKind.Enum) return new Shape { Kind = 'V', Type = name };
        if (t.IsValueType)
            return t.SpecialType != SpecialType.None || name is "global::System.TimeSpan" or "global::System.Guid"
                ? new Shape { Kind = 'V', Type = name }
                : null;
        if (t is IArrayTypeSymbol a)
        {
            var e = a.Rank == 1 ? ShapeOf(a.ElementType) : null;
            return e == null ? null : new Shape { Kind = 'A', Type = name, Args = new[] { e } };
        }
        if (t is not INamedTypeSymbol n) return null;
        if (n.IsGenericType)
        {
            var definition = n.ConstructedFrom.ToDisplayString();
            char kind = definition == "System.Collections.Generic.List<T>" ? 'L'
                : definition == "System.Collections.Generic.Dictionary<TKey, TValue>" ? 'D' : '\0';
            if (kind == '\0') return null;
            var args = n.TypeArguments.Select(ShapeOf).ToArray();
            return args.Any(x => x == null) ? null : new Shape { Kind = kind, Type = name, Args = args };
        }
        bool record = n.TypeKind == TypeKind.Class && n.GetAttributes().Any(x => x.AttributeClass?.ToDisplayString() == "System.SerializableAttribute");
        return record ? new Shape { Kind = 'R', Type = name } : null;
    }

    private static Record Describe(INamedTypeSymbol t)
    {
        if (t.IsAbstract || t.IsStatic || t.IsGenericType || t.ContainingType != null && t.ContainingType.IsGenericType) return null;
        var fields = new List<(string, string, bool)>();
        // Only classes straight under object, with no field the stream leaves out, are copied field by field.
        var references = t.BaseType?.SpecialType == SpecialType.System_Object ? new List<(string, Shape)>() : null;
        foreach (var m in t.GetMembers())
        {
            if (m is not IFieldSymbol f || f.IsStatic || f.IsConst) continue;
            if (f.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "System.NonSerializedAttribute"))
            {
                references = null;
                continue;
            }
            // Metadata name: an auto-property's backing field is stored under its compiler-given name.
            var name = f.AssociatedSymbol is IPropertySymbol p ? "<" + p.Name + ">k__BackingField" : f.Name;
            bool direct = f.AssociatedSymbol == null && !f.IsReadOnly &&
                          f.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal;
            fields.Add((name, f.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), direct));
            if (references == null) continue;
            var shape = ShapeOf(f.Type);
            if (shape == null) references = null;
            else if (shape.Kind != 'V') references.Add((name, shape));
        }
        return new Record { Name = t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), Fields = fields, References = references };
    }

    private static string Emit(List<Record> records)
    {
        var s = new StringBuilder();
        s.AppendLine("// <auto-generated/> by 记录字段生成器: typed accessors of the stored fields of this project's records.");
        s.AppendLine("#nullable disable");
        s.AppendLine("namespace Juyi.Data;");
        // File-local: the game and the tests each have their own, and the tests also see the game's internals.
        s.AppendLine("file static class NrbfGeneratedFields");
        s.AppendLine("{");
        s.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
        s.AppendLine("    internal static void Register() => global::Juyi.Data.NrbfFields.Register(typeof(NrbfGeneratedFields).Assembly, Of);");
        s.AppendLine();
        s.AppendLine("    private static global::Juyi.Data.NrbfField[] Of(global::System.Type t)");
        s.AppendLine("    {");
        var externs = new StringBuilder();
        int n = 0;
        // How each field is reached, as an expression over an owner expression of the record's own type.
        var reach = new Dictionary<(string, string), System.Func<string, string>>();
        foreach (var r in records)
        {
            s.AppendLine($"        if (t == typeof({r.Name})) return new global::Juyi.Data.NrbfField[]");
            s.AppendLine("        {");
            foreach (var (field, type, direct) in r.Fields)
            {
                System.Func<string, string> at;
                if (direct)
                {
                    var member = Escape(field);
                    at = o => $"{o}.{member}";
                }
                else
                {
                    var accessor = "Field" + n++;
                    externs.AppendLine($"    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = {SymbolDisplay.FormatLiteral(field, true)})]");
                    externs.AppendLine($"    private static extern ref {type} {accessor}({r.Name} o);");
                    at = o => $"{accessor}({o})";
                }
                reach[(r.Name, field)] = at;
                s.AppendLine($"            new global::Juyi.Data.NrbfField<{type}>({SymbolDisplay.FormatLiteral(field, true)}, static ref {type} (object o) => ref {at($"(({r.Name})o)")}),");
            }
            s.AppendLine("        };");
        }
        s.AppendLine("        return null;");
        s.AppendLine("    }");
        s.AppendLine();
        EmitCopies(s, records, reach);
        s.Append(externs);
        s.AppendLine("}");
        return s.ToString();
    }

    private static void EmitCopies(StringBuilder s, List<Record> records, Dictionary<(string, string), System.Func<string, string>> reach)
    {
        // A record is copied by code only when every record it holds is too; drop the others until none changes.
        var copied = new Dictionary<string, int>();
        foreach (var r in records) if (r.References != null) copied[r.Name] = copied.Count;
        for (bool changed = true; changed;)
        {
            changed = false;
            foreach (var r in records)
                if (copied.ContainsKey(r.Name) && r.References.Any(f => !Copyable(f.Shape, copied)))
                {
                    copied.Remove(r.Name);
                    changed = true;
                }
        }
        const string Copy = "global::Juyi.Data.RecordCopy";
        s.AppendLine($"    private static {Copy}.Copier CopierOf(global::System.Type t)");
        s.AppendLine("    {");
        foreach (var r in records)
            if (copied.TryGetValue(r.Name, out var k))
                s.AppendLine($"        if (t == typeof({r.Name})) return static (o, m) => Copy{k}(({r.Name})o, m);");
        s.AppendLine("        return null;");
        s.AppendLine("    }");
        s.AppendLine();
        s.AppendLine("    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"MemberwiseClone\")]");
        s.AppendLine("    private static extern object Shallow(object o);");
        foreach (var r in records)
        {
            if (!copied.TryGetValue(r.Name, out var k)) continue;
            s.AppendLine();
            s.AppendLine($"    private static {r.Name} Copy{k}({r.Name} s, {Copy} m)");
            s.AppendLine("    {");
            s.AppendLine("        if (s == null) return null;");
            s.AppendLine($"        if (m.TryGet(s, out var done)) return ({r.Name})done;");
            s.AppendLine($"        var c = ({r.Name})Shallow(s);");
            s.AppendLine("        m.Add(s, c);");
            foreach (var (field, shape) in r.References)
            {
                var at = reach[(r.Name, field)];
                s.AppendLine($"        {at("c")} = {CopyOf(shape, at("s"), copied)};");
            }
            s.AppendLine("        return c;");
            s.AppendLine("    }");
        }
        s.AppendLine();
        s.AppendLine($"    [global::System.Runtime.CompilerServices.ModuleInitializer]");
        s.AppendLine($"    internal static void RegisterCopies() => {Copy}.Register(typeof(NrbfGeneratedFields).Assembly, CopierOf);");
        s.AppendLine();
    }

    private static bool Copyable(Shape shape, Dictionary<string, int> copied) =>
        shape.Kind == 'R' ? copied.ContainsKey(shape.Type) : shape.Args == null || shape.Args.All(a => Copyable(a, copied));

    /// <summary>The expression that copies value (of the shape's type) with the copy map m.</summary>
    private static string CopyOf(Shape shape, string value, Dictionary<string, int> copied)
    {
        const string Copy = "global::Juyi.Data.RecordCopy";
        switch (shape.Kind)
        {
            case 'R': return $"Copy{copied[shape.Type]}({value}, m)";
            case 'A': return $"{Copy}.Array({value}, m, {ItemCopy(shape.Args[0], copied)})";
            case 'L': return $"{Copy}.List({value}, m, {ItemCopy(shape.Args[0], copied)})";
            default: return $"{Copy}.Map({value}, m, {ItemCopy(shape.Args[0], copied)}, {ItemCopy(shape.Args[1], copied)})";
        }
    }

    /// <summary>A copy of one element as a cached delegate, or null for a value taken as it is.</summary>
    private static string ItemCopy(Shape shape, Dictionary<string, int> copied) =>
        shape.Kind == 'V' ? "null" : $"static ({shape.Type} x, global::Juyi.Data.RecordCopy m) => {CopyOf(shape, "x", copied)}";

    private static string Escape(string name) => SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;
}
