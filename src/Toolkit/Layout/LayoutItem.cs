using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Layout;

/// <summary>How one child takes part in its parent's layout; a child without it keeps its size and follows the layout's defaults.</summary>
public sealed class LayoutItem : Component
{
    /// <summary>Share of the room left over along the layout's direction (0: none). Shares are weighed against each other.</summary>
    public float Grow { get; set; }

    /// <summary>The extent a growing child starts from before it takes its share (default 0: all of it is its share).</summary>
    public float Basis { get; set; }

    /// <summary>Extra space before this child, on top of the layout's gap (negative: closer to the one before).</summary>
    public float SpaceBefore { get; set; }

    /// <summary>Where the child sits across the layout's direction; null follows the layout.</summary>
    public LayoutAlign? Align { get; set; }

    /// <summary>The narrowest the layout makes the child when it stretches or grows it across its width (0: no bound).</summary>
    public float MinWidth { get; set; }

    /// <summary>
    /// The widest the layout makes the child when it stretches or grows it across its width (a form
    /// at a readable width in a wide column); held there, the child is centred in its room.
    /// </summary>
    public float MaxWidth { get; set; } = float.PositiveInfinity;

    /// <summary>The least height a layout that gives children their height makes the child (a <see cref="CardFlow"/> card that fills the view).</summary>
    public float MinHeight { get; set; }

    /// <summary>When set, the child keeps its room while inactive (a status line that comes and goes without moving what follows).</summary>
    public bool KeepsRoom { get; set; }

    /// <summary>When set, the layout leaves the child where it is and gives it no room (a badge laid over others).</summary>
    public bool Ignore { get; set; }
}
