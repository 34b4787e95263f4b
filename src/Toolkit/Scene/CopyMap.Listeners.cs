using System.Collections;

namespace Tallora.Toolkit.Scene;

public sealed partial class CopyMap
{
    private static readonly Func<object, object> CloneObject = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>),
        typeof(object).GetMethod(nameof(MemberwiseClone), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!);

    // Closures looked at in this copy: original to copy (or to itself when nothing in it changed).
    private Dictionary<object, object>? _closures;

    /// <summary>
    /// The listener as the copy must have it: a method of a template component moves to the copy's
    /// component; a lambda gets its own captured variables, with those that hold template elements,
    /// components or other lambdas pointed at the copy's. Anything else stays as it is, unless it
    /// refers into the template in a way that cannot be remapped: then the copy is refused.
    /// </summary>
    public TDelegate RemapListener<TDelegate>(TDelegate listener) where TDelegate : Delegate =>
        (TDelegate)RemapDelegate(listener);

    internal Delegate RemapDelegate(Delegate listener)
    {
        if (listener.HasSingleTarget) return RemapSingle(listener);
        Delegate? combined = null;
        bool changed = false;
        foreach (var part in Delegate.EnumerateInvocationList(listener))
        {
            var remapped = RemapSingle(part);
            changed |= !ReferenceEquals(remapped, part);
            combined = Delegate.Combine(combined, remapped);
        }
        return changed ? combined! : listener;
    }

    private Delegate RemapSingle(Delegate listener)
    {
        var target = listener.Target;
        if (target == null) return listener;
        object newTarget;
        if (_copies.TryGetValue(target, out var copy)) newTarget = copy;
        else if (IsClosure(target.GetType())) newTarget = RemapClosure(target);
        else
        {
            Refuse(target, listener, null);
            return listener;
        }
        return ReferenceEquals(newTarget, target)
            ? listener
            : Delegate.CreateDelegate(listener.GetType(), newTarget, listener.Method);
    }

    // A lambda's captured variables live in a compiler-made object (nested scopes link to their
    // parents'); the copy gets its own, sharing only what needs no remapping.
    private object RemapClosure(object closure)
    {
        _closures ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        if (_closures.TryGetValue(closure, out var known)) return known;
        // A lambda that refers to itself (a recursive local) finds itself while being looked at.
        _closures[closure] = closure;
        object? clone = null;
        foreach (var field in CopyPlan.ClosureFields(closure.GetType()))
        {
            var value = field.GetValue(closure);
            if (value == null) continue;
            var remapped = RemapCaptured(value, closure, field.Name);
            if (ReferenceEquals(remapped, value)) continue;
            clone ??= CloneObject(closure);
            field.SetValue(clone, remapped);
        }
        var result = clone ?? closure;
        _closures[closure] = result;
        return result;
    }

    private object RemapCaptured(object value, object closure, string variable) => value switch
    {
        Element or Component => Remap(value),
        Delegate d => RemapDelegate(d),
        string => value,
        _ when IsClosure(value.GetType()) => RemapClosure(value),
        _ => RefuseAndKeep(value, closure, variable),
    };

    private object RefuseAndKeep(object value, object closure, string variable)
    {
        Refuse(value, closure, variable);
        return value;
    }

    // Something shared between template and copies must not lead into the template: a copy acting
    // through it would act on the template. It is looked into one level deep.
    private void Refuse(object shared, object holder, string? variable)
    {
        if (shared is Element or Component) return; // outside the template, or it would have been remapped
        if (shared is IEnumerable items && shared is not string && CopyPlan.HoldsSceneItems(shared.GetType()))
        {
            foreach (var item in items)
                if (item != null && IsInTemplate(item)) Throw(shared, item, holder, variable);
            return;
        }
        foreach (var field in CopyPlan.SceneFields(shared.GetType()))
            if (field.GetValue(shared) is { } inner && IsInTemplate(inner)) Throw(shared, inner, holder, variable);
    }

    private static void Throw(object shared, object inner, object holder, string? variable)
    {
        string what = holder is Delegate d
            ? $"the listener {d.Method.DeclaringType?.Name}.{d.Method.Name}"
            : "a lambda" + (variable == null ? "" : $" capturing '{CapturedName(variable)}'");
        throw new TemplateCopyException(
            $"Cannot copy the template: {what} reaches its '{Describe(inner)}' through a {shared.GetType().Name} "
            + "that the copy would share with the template, so the copy would act on the template. Bind the listener "
            + "to a component of the row, or capture the element or component itself.");
    }

    // Captured locals keep their names; a captured parameter or "this" of an enclosing scope has a made-up one.
    private static string CapturedName(string field) =>
        field.StartsWith('<') && field.IndexOf('>') is > 1 and var end ? field[1..end] : field;

    private static string Describe(object item) => item switch
    {
        Element e => e.Name,
        Component c => c.Element?.Name + "'s " + c.GetType().Name,
        _ => item.GetType().Name,
    };

    private static bool IsClosure(Type type) => CopyPlan.IsClosure(type);
}
