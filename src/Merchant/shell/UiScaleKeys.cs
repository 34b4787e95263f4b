using System.Globalization;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Shell;

/// <summary>
/// The UI scale over every screen: stored as <see cref="SettingKeys.Scale"/> (percent), applied to
/// the root at once; Ctrl+= (or Ctrl+ keypad +) and Ctrl+- step it through <see cref="Steps"/>,
/// Ctrl+0 puts it back to 100 %, whatever screen or window has the keyboard. A stored value written
/// elsewhere (a script's <c>setting</c>) applies from the next frame.
/// </summary>
public sealed class UiScaleKeys : Component
{
    /// <summary>The percentages the keys step through.</summary>
    public static readonly int[] Steps = [75, 90, 100, 110, 125, 150, 175, 200];

    private ISettingsStore _settings = null!;
    private string? _seen;

    /// <summary>Installs the keys in <paramref name="root"/>'s kept layer and applies the stored scale.</summary>
    public static UiScaleKeys Install(UiRoot root, ISettingsStore settings)
    {
        var keys = root.Persistent.Get<UiScaleKeys>() ?? root.Persistent.Add(new UiScaleKeys());
        keys._settings = settings;
        keys.Apply();
        return keys;
    }

    /// <summary>The stored scale as a percentage, 100 when absent or unreadable, held within 75 and 200.</summary>
    public static int Parse(string? stored)
    {
        var text = stored?.Trim().TrimEnd('%').Trim();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent)
            ? Math.Clamp(percent, Steps[0], Steps[^1])
            : 100;
    }

    /// <summary>The step after <paramref name="percent"/> in the direction <paramref name="direction"/> (+1 or -1), held at the ends.</summary>
    public static int Step(int percent, int direction)
    {
        if (direction > 0)
        {
            foreach (var step in Steps)
                if (step > percent) return step;
            return Steps[^1];
        }
        for (int i = Steps.Length - 1; i >= 0; i--)
            if (Steps[i] < percent) return Steps[i];
        return Steps[0];
    }

    /// <summary>Stores <paramref name="percent"/> (held within 75 and 200) and applies it.</summary>
    public void Set(int percent)
    {
        _settings.Set(SettingKeys.Scale, Math.Clamp(percent, Steps[0], Steps[^1]).ToString(CultureInfo.InvariantCulture));
        Apply();
    }

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        if (Root is not { } root) return;
        foreach (var e in root.Input.Frame.Events)
        {
            if (e.Kind != InputEventKind.Key || !e.Control) continue;
            int current = Parse(_settings.Get(SettingKeys.Scale));
            if (e.Key is Key.Equal or Key.KeypadAdd) Set(Step(current, +1));
            else if (e.Key is Key.Minus or Key.KeypadSubtract) Set(Step(current, -1));
            else if (e.Key == Key.Zero) Set(100);
        }
        if (_settings.Get(SettingKeys.Scale) != _seen) Apply();
    }

    private void Apply()
    {
        _seen = _settings.Get(SettingKeys.Scale);
        if (Root is { } root) root.UiScale = Parse(_seen) / 100f;
    }
}
