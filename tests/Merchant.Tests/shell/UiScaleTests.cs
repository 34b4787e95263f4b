using System.Numerics;
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Input;

namespace Tallora.Merchant.Tests.Shell;

public class UiScaleTests
{
    [Fact]
    public void Ctrl_keys_step_the_stored_scale_and_the_screens_take_it_at_once()
    {
        using var app = new AppHarness();
        app.Host.Resize(new Vector2(1920, 1080));
        app.Open(ScreenNames.Main);
        var root = app.Host.Root;
        Assert.Equal(1f, root.UiScale);

        app.Driver.Press(Key.Equal, control: true);
        Assert.Equal("110", app.Settings.Get(SettingKeys.Scale));
        Assert.Equal(1.1f, root.UiScale);
        Assert.Equal(new Vector2(1920, 1080) / 1.1f, root.Size);
        Assert.Equal(root.Size, root.Screens.Current!.Root.Size);

        app.Driver.Press(Key.KeypadAdd, control: true);
        app.Driver.Press(Key.Equal, control: true);
        Assert.Equal("150", app.Settings.Get(SettingKeys.Scale));
        app.Driver.Press(Key.Minus, control: true);
        Assert.Equal("125", app.Settings.Get(SettingKeys.Scale));
        // Without Ctrl the keys are the screen's, not the scale's.
        app.Driver.Press(Key.Zero);
        Assert.Equal("125", app.Settings.Get(SettingKeys.Scale));
        app.Driver.Press(Key.Zero, control: true);
        Assert.Equal("100", app.Settings.Get(SettingKeys.Scale));
        Assert.Equal(new Vector2(1920, 1080), root.Size);

        // A value stored elsewhere (a script's setting) applies from the next frame, held within its range.
        app.Settings.Set(SettingKeys.Scale, "500");
        app.Host.RunFrame();
        Assert.Equal(2f, root.UiScale);
        // 200 % would leave the screens less than 600 high in this window: it enlarges as far as leaves them that.
        Assert.Equal(1.8f, root.Scale, 4);
        Assert.Equal(600, root.Size.Y, 2);
    }

    [Theory]
    [InlineData(null, 100)]
    [InlineData("125", 125)]
    [InlineData(" 150 % ", 150)]
    [InlineData("40", 75)]
    [InlineData("900", 200)]
    [InlineData("big", 100)]
    public void The_stored_scale_is_read_as_a_percentage_within_its_range(string? stored, int percent) =>
        Assert.Equal(percent, UiScaleKeys.Parse(stored));

    [Theory]
    [InlineData(100, 1, 110)]
    [InlineData(105, 1, 110)]
    [InlineData(200, 1, 200)]
    [InlineData(100, -1, 90)]
    [InlineData(75, -1, 75)]
    public void The_keys_step_through_the_scales(int from, int direction, int to) =>
        Assert.Equal(to, UiScaleKeys.Step(from, direction));
}
