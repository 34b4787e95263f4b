namespace Tallora.Toolkit.Scene;

/// <summary>An event a template copy gives its own listener list, with the listeners remapped.</summary>
internal interface ICopyableEvent
{
    /// <summary>A new event with this one's listeners, each remapped through <paramref name="map"/>.</summary>
    object CopyFor(CopyMap map);
}
