namespace Tallora.Toolkit.Scene;

/// <summary>A component that places its element's children; told when a child's size or its own size changes.</summary>
internal interface ILayoutGroup
{
    /// <summary>The placement is out of date.</summary>
    void InvalidateLayout();
}
