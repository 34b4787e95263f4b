using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>Runs an action in each frame's update.</summary>
public sealed class UpdateProbe(Action<float> update) : Component
{
    /// <inheritdoc />
    protected override void Update(float deltaSeconds) => update(deltaSeconds);
}
