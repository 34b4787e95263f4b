namespace Tallora.Merchant.Widgets;

/// <summary>A slider that runs from 0 to 1 over and over.</summary>
public sealed class SliderRunTo1A : SliderRunTo1
{
    /// <inheritdoc />
    protected override void PassedOne() => ResetTime();
}
