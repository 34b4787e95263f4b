using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>Draws whatever the test gives it, in its element's local units.</summary>
public sealed class DrawProbe(Action<DrawContext> draw) : Component
{
    /// <inheritdoc />
    protected override void Draw(in DrawContext context) => draw(context);
}

/// <summary>Runs an action in each frame's update.</summary>
public sealed class UpdateProbe(Action<float> update) : Component
{
    /// <inheritdoc />
    protected override void Update(float deltaSeconds) => update(deltaSeconds);
}

/// <summary>A minimal field: selected by a press on it, it appends typed characters to a label.</summary>
public sealed class EchoField(Label target) : Component, ISelectable
{
    /// <summary>Whether it is the selected control.</summary>
    public bool Selected { get; private set; }

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <inheritdoc />
    public void OnSelect() => Selected = true;

    /// <inheritdoc />
    public void OnDeselect() => Selected = false;

    /// <inheritdoc />
    public void OnKeyboard(InputFrame frame)
    {
        if (frame.Characters.Count == 0) return;
        target.Text += new string(frame.Characters.ToArray());
    }
}
