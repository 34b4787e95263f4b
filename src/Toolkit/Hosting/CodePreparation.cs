using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tallora.Toolkit.Hosting;

/// <summary>
/// Compiles methods before their first call: run on a worker while another thread is busy with something
/// else (opening a window), it leaves that thread less to compile when it gets to them.
/// </summary>
public static class CodePreparation
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Compiles the methods and constructors of <paramref name="types"/>, type by type in the order given, on the
    /// calling thread; generic ones (which need their type arguments) and native ones are left alone. Returns how
    /// many were compiled. Where code is compiled ahead of time there is nothing to do.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only the members that are there are compiled; a member trimmed away is not missed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only the members that are there are compiled; a member trimmed away is not missed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only the members that are there are compiled; a member trimmed away is not missed.")]
    public static int Compile(IEnumerable<Type> types)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return 0;
        int compiled = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var method in type.GetMethods(Declared))
                if (!method.IsAbstract && !method.ContainsGenericParameters && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
                    && Compile(method.MethodHandle)) compiled++;
            foreach (var constructor in type.GetConstructors(Declared))
                if (Compile(constructor.MethodHandle)) compiled++;
        }
        return compiled;
    }

    private static bool Compile(RuntimeMethodHandle method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or BadImageFormatException or TypeLoadException
            or MissingMethodException or NotSupportedException)
        {
            // A method the runtime cannot compile alone (one that needs an instantiation, say) is compiled when first called.
            return false;
        }
    }
}
