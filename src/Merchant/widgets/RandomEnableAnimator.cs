using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Animation;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// Starts its element's animation late: when the screen opens the animation is switched off, and
/// switched on again after a random 1 to 5 seconds of frame time. An element without an animation
/// player is left alone.
/// </summary>
public sealed class RandomEnableAnimator(IDeviceServices device) : Component
{
    private AnimationPlayer? am;

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        am = Element.Get<AnimationPlayer>();
        if (am == null) return;
        am.Enabled = false;
        Root?.Observe(EnableLaterAsync(am, device.RandomFloat(1f, 5f)));
    }

    private async Task EnableLaterAsync(AnimationPlayer player, float seconds)
    {
        await Root!.Scheduler.Delay(seconds);
        player.Enabled = true;
    }
}
