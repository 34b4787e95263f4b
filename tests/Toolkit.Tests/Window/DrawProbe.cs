using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>Draws whatever the test gives it, in its element's local units.</summary>
public sealed class DrawProbe(Action<DrawContext> draw) : Component
{
    /// <inheritdoc />
    protected override void Draw(in DrawContext context) => draw(context);
}
