using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Tallora.Merchant.Tests.Layering;

/// <summary>
/// Reads an assembly with its symbols and tells, for every type written in it, the source folder it
/// is written in and every type it uses: in its signatures, attributes and method bodies (calls,
/// fields, casts, tokens), its nested and compiler-made types counted as its own.
/// </summary>
public sealed class TypeReferences
{
    private readonly Dictionary<string, string> _folders = [];
    private readonly Dictionary<string, HashSet<TypeReference>> _uses = [];

    private TypeReferences(ModuleDefinition module, Func<TypeDefinition, string?> folderOf)
    {
        foreach (var type in module.Types.Where(t => t.Namespace.Length > 0 || t.Name != "<Module>"))
        {
            if (type.Name.StartsWith('<')) continue; // the compiler's own helpers
            _folders[type.FullName] = folderOf(type) ?? throw new InvalidOperationException($"No source folder found for {type.FullName}.");
            var uses = new HashSet<TypeReference>();
            Collect(type, uses);
            _uses[type.FullName] = uses;
        }
    }

    /// <summary>The types written in the assembly, by full name, with their folder.</summary>
    public IReadOnlyDictionary<string, string> Folders => _folders;

    /// <summary>
    /// Reads <paramref name="assemblyPath"/>; a type's folder is the one of its source files below
    /// <paramref name="sourceRoot"/> (such as "src/Merchant/"), or else what <paramref name="fallbackFolder"/> says.
    /// </summary>
    public static TypeReferences Read(string assemblyPath, string sourceRoot, Func<TypeDefinition, string?> fallbackFolder)
    {
        var module = ModuleDefinition.ReadModule(assemblyPath, new ReaderParameters { ReadSymbols = true });
        return new TypeReferences(module, t => SourceFolder(t, sourceRoot) ?? fallbackFolder(t));
    }

    /// <summary>The types <paramref name="typeName"/> uses, as (assembly, full name of the outermost type).</summary>
    public IEnumerable<(string Assembly, string Type)> UsesOf(string typeName) =>
        _uses[typeName].Select(r => (AssemblyOf(r), Outermost(r).FullName)).Distinct();

    private static string AssemblyOf(TypeReference r) => r.Scope switch
    {
        ModuleDefinition m => m.Assembly.Name.Name,
        AssemblyNameReference a => a.Name,
        var s => s.Name,
    };

    private static TypeReference Outermost(TypeReference r)
    {
        while (r.DeclaringType != null) r = r.DeclaringType;
        return r;
    }

    private static string? SourceFolder(TypeDefinition type, string sourceRoot)
    {
        var documents = AllTypes(type).SelectMany(t => t.Methods).Where(m => m.DebugInformation.HasSequencePoints)
            .SelectMany(m => m.DebugInformation.SequencePoints).Select(p => p.Document.Url).Distinct().ToList();
        // The marker, not the full path, so that a build with mapped source paths reads the same;
        // generated code (obj/) belongs to the type's own files.
        var folders = documents.Select(d => d.Replace('\\', '/')).Select(d => d.LastIndexOf(sourceRoot, StringComparison.Ordinal) is var at and >= 0
                ? d[(at + sourceRoot.Length)..] : null)
            .OfType<string>().Where(d => !d.StartsWith("obj/", StringComparison.Ordinal)).Select(d => Path.GetDirectoryName(d)!.Replace('\\', '/')).Distinct().ToList();
        return folders.Count == 1 ? folders[0] : folders.Count == 0 ? null
            : throw new InvalidOperationException($"{type.FullName} is written in several folders: {string.Join(", ", folders)}.");
    }

    private static IEnumerable<TypeDefinition> AllTypes(TypeDefinition type) => new[] { type }.Concat(type.NestedTypes.SelectMany(AllTypes));

    private static void Collect(TypeDefinition type, HashSet<TypeReference> uses)
    {
        foreach (var t in AllTypes(type))
        {
            Add(t.BaseType, uses);
            foreach (var i in t.Interfaces) Add(i.InterfaceType, uses);
            Attributes(t, uses);
            foreach (var g in t.GenericParameters) foreach (var c in g.Constraints) Add(c.ConstraintType, uses);
            foreach (var f in t.Fields) { Add(f.FieldType, uses); Attributes(f, uses); }
            foreach (var p in t.Properties) { Add(p.PropertyType, uses); Attributes(p, uses); }
            foreach (var e in t.Events) Add(e.EventType, uses);
            foreach (var m in t.Methods) Method(m, uses);
        }
    }

    private static void Method(MethodDefinition m, HashSet<TypeReference> uses)
    {
        Add(m.ReturnType, uses);
        Attributes(m, uses);
        foreach (var p in m.Parameters) { Add(p.ParameterType, uses); Attributes(p, uses); }
        foreach (var g in m.GenericParameters) foreach (var c in g.Constraints) Add(c.ConstraintType, uses);
        if (!m.HasBody) return;
        foreach (var v in m.Body.Variables) Add(v.VariableType, uses);
        foreach (var h in m.Body.ExceptionHandlers) Add(h.CatchType, uses);
        foreach (var i in m.Body.Instructions)
        {
            switch (i.Operand)
            {
                case TypeReference t: Add(t, uses); break;
                case MethodReference called:
                    Add(called.DeclaringType, uses);
                    Add(called.ReturnType, uses);
                    foreach (var p in called.Parameters) Add(p.ParameterType, uses);
                    if (called is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) Add(a, uses);
                    break;
                case FieldReference f: Add(f.DeclaringType, uses); Add(f.FieldType, uses); break;
                case CallSite site: Add(site.ReturnType, uses); break;
            }
        }
    }

    private static void Attributes(ICustomAttributeProvider provider, HashSet<TypeReference> uses)
    {
        foreach (var a in provider.CustomAttributes) Add(a.AttributeType, uses);
    }

    private static void Add(TypeReference? r, HashSet<TypeReference> uses)
    {
        switch (r)
        {
            case null or GenericParameter: return;
            case GenericInstanceType g:
                Add(g.ElementType, uses);
                foreach (var a in g.GenericArguments) Add(a, uses);
                return;
            case TypeSpecification s: Add(s.ElementType, uses); return;
            default: uses.Add(r); return;
        }
    }
}
