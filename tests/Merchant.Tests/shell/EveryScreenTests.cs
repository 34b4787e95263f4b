/*
 * Opens screens in a test app and uses reflection to find component fields that are declared
 * non-nullable but still hold null. UnsetFields does the search and returns both the number of
 * fields examined and the unset ones, so that a search that examined nothing cannot pass for a
 * success. One test applies it to each name in ScreenSweep.Names; the other proves the search
 * itself on a small screen with one field left out on purpose.
 */
using System.Reflection;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Tests.Shell;

// The "Login" screen's signed-in account lives for the process.
[Collection(Accounts.LoginScreenState.Name)]
public class EveryScreenTests
{
    /// <summary>
    /// Gives one test case per screen, so a failure names the screen it belongs to.
    /// </summary>
    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string>();
        foreach (var screen in ScreenSweep.Names) data.Add(screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_and_its_windows_set_every_widget_field_their_controllers_declare(string screen)
    {
        using var app = new AppHarness();
        app.Open(screen);
        app.Host.RunFrame();

        // The persistent tree is searched too, because its elements do not hang under the current
        // screen's root.
        var (checkedFields, unset) = UnsetFields([app.Host.Root.Screens.Current!.Root, app.Host.Root.Persistent]);
        Assert.True(checkedFields > 0, "no widget field was looked at");
        Assert.True(unset.Count == 0, string.Join("\n", unset));
    }

    [Fact]
    public void A_widget_field_a_layout_forgets_is_found()
    {
        using var app = new AppHarness();
        app.Host.Root.Screens.Register("Forgetful", () =>
        {
            var root = new Element("Forgetful");
            // Only shown gets a label; forgotten keeps its null.
            root.Add(new Forgetful { shown = root.AddChild("shown").Add(new Toolkit.Widgets.Label()) });
            return root;
        });
        app.Open("Forgetful");

        var (checkedFields, unset) = UnsetFields([app.Host.Root.Screens.Current!.Root]);
        // The two are shown and forgotten; optional is nullable and is not counted.
        Assert.Equal(2, checkedFields);
        Assert.Equal(["Forgetful: Forgetful.forgotten"], unset);
    }

    public sealed class Forgetful : Component
    {
        /// <summary>
        /// "null!" only quiets the compiler: the field is null at run time while its metadata still
        /// says non-nullable, which is the mismatch the search looks for.
        /// </summary>
        public Toolkit.Widgets.Label shown = null!;
        public Toolkit.Widgets.Label forgotten = null!;
        public Toolkit.Widgets.Label? optional;
    }

    // Public fields declared not nullable (the "= null!" ones a layout must fill) on every component
    // under the given trees, hidden windows included: how many there are, and those that are null.
    private static (int Checked, List<string> Unset) UnsetFields(IEnumerable<Element> trees)
    {
        // Shared by the whole search, since it caches the nullability data it has read.
        var context = new NullabilityInfoContext();
        var unset = new List<string>();
        int count = 0;
        // Walks from the component's own type up to, but not including, Component. DeclaredOnly
        // takes each level's own fields, so an inherited field is counted once and reported under
        // the type that declares it.
        foreach (var element in trees.SelectMany(t => t.SelfAndDescendants()))
            foreach (var component in element.Components)
                for (var type = component.GetType(); type != null && type != typeof(Component); type = type.BaseType)
                    foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    {
                        // Value types cannot be null in this sense. A field whose nullability is
                        // unknown is skipped like a nullable one, so only an explicit non-nullable
                        // declaration counts.
                        if (field.FieldType.IsValueType || context.Create(field).WriteState != NullabilityState.NotNull) continue;
                        count++;
                        // Falls back to the element's name when its path is null or empty.
                        if (field.GetValue(component) is null) unset.Add($"{(element.Path is { Length: > 0 } path ? path : element.Name)}: {type.Name}.{field.Name}");
                    }
        return (count, unset);
    }
}
