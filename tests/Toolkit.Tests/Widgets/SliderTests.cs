/*
 * Checks how a slider takes keys, presses and the focus. Build puts it on a screen with a button,
 * a read-only slider and a list that PageKeys scrolls, so that a key the slider fails to keep
 * would show as a moved list. Each value the slider announces is collected in Heard, and the tests
 * compare that record and Value after the driver has delivered the input.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class SliderTests
{
    // A button, a 400-unit slider at (100, 200), a read-only bar below it, and a list the page keys scroll.
    private static (HeadlessHost Host, UiDriver Driver, Slider Slider, ListContainer List, List<float> Heard) Build(float start)
    {
        var host = new HeadlessHost();
        Slider slider = null!;
        ListContainer list = null!;
        var heard = new List<float>();
        TestScreens.Show(host, root =>
        {
            root.AddChild("before").Place(0, 0, 200, 40).Add(new Button());
            slider = root.AddChild("slider").Place(100, 200, 400, 32).Add(new Slider { Value = start });
            root.AddChild("bar").Place(100, 260, 400, 10).Add(new Slider { Interactable = false, ShowHandle = false });
            var rows = root.AddChild("list").Place(600, 0, 200, 400);
            list = rows.Add(new ListContainer { Padding = 0, Spacing = 0 });
            for (int i = 0; i < 40; i++) rows.AddChild("row" + i).Place(0, 0, 200, 40);
            root.Add(new PageKeys { List = list });
        });
        // The listener is added after the start value was set, so Heard holds just the changes a
        // test causes.
        slider.OnValueChanged.AddListener(heard.Add);
        host.RunFrame();
        return (host, new UiDriver(host), slider, list, heard);
    }

    [Theory]
    [InlineData(0.15f, Key.Right, 0.16f)]
    [InlineData(0.15f, Key.Left, 0.14f)]
    [InlineData(0.15f, Key.PageUp, 0.25f)]
    [InlineData(0.15f, Key.PageDown, 0.05f)]
    [InlineData(0.15f, Key.Home, 0f)]
    [InlineData(0.15f, Key.End, 1f)]
    // A value a drag left between two steps goes to the next step in the key's direction.
    [InlineData(0.437f, Key.Right, 0.44f)]
    [InlineData(0.437f, Key.Left, 0.43f)]
    [InlineData(0.437f, Key.PageUp, 0.53f)]
    [InlineData(0.995f, Key.Right, 1f)]
    [InlineData(0.98f, Key.PageUp, 1f)]
    [InlineData(0.02f, Key.PageDown, 0f)]
    public void Keys_step_the_focused_slider(float start, Key key, float expected)
    {
        var (host, driver, slider, _, heard) = Build(start);
        // The focus is set from code because a press on the slider would also change its value.
        host.Root.Input.Select(slider);
        driver.Press(key);
        // Arrows move by 0.01 and page keys by 0.1, and the result falls on a whole step: PageUp
        // from 0.437 gives 0.53, not 0.537. Near an end the value stops at 0 or 1.
        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(expected, Assert.Single(heard), 4);
    }

    [Fact]
    public void Tab_reaches_the_slider_but_not_a_read_only_bar_and_its_page_keys_do_not_scroll_the_list()
    {
        var (host, driver, slider, list, _) = Build(0.5f);
        var order = host.Root.Input.TabOrder();
        // The screen holds two sliders, so a single one in the order means the read-only bar was
        // left out.
        Assert.Single(order, s => s is Slider);
        Assert.Contains(slider, order);
        // The count bounds the loop, so a slider that Tab cannot reach fails the assertion below
        // instead of looping for ever.
        for (int i = 0; i < order.Count && host.Root.Input.Selected != slider; i++) driver.Press(Key.Tab);
        Assert.Same(slider, host.Root.Input.Selected);

        driver.Press(Key.PageDown);
        driver.Press(Key.End);
        Assert.Equal((1f, 0f), (slider.Value, list.ScrollOffset));
        // At the end the key is the slider's still: the list stays where it is.
        driver.Press(Key.End);
        Assert.Equal(0f, list.ScrollOffset);
    }

    [Fact]
    public void A_press_on_the_slider_focuses_it_and_sets_the_value_the_keys_then_step_from()
    {
        var (host, driver, slider, _, _) = Build(0);
        // The slider starts at x 100 and is 400 wide, so a press 300 units in gives 300 / 400 =
        // 0.75.
        driver.ClickAt(new(100 + 300, 216));
        Assert.Same(slider, host.Root.Input.Selected);
        Assert.Equal(0.75f, slider.Value, 4);
        driver.Press(Key.Left);
        Assert.Equal(0.74f, slider.Value, 4);
    }

    [Fact]
    public void A_read_only_slider_ignores_keys_and_Ctrl_with_a_key_is_not_the_sliders()
    {
        var (host, driver, slider, _, heard) = Build(0.5f);
        host.Root.Input.Select(slider);
        // The slider is still interactable here, so it is Ctrl alone that keeps the key from it.
        // The next press has no modifier and tests the read-only state, with the focus set
        // earlier.
        driver.Press(Key.Right, control: true);
        slider.Interactable = false;
        driver.Press(Key.Right);
        Assert.Equal(0.5f, slider.Value);
        Assert.Empty(heard);
    }
}
