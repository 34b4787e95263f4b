using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Brindle;

/// <summary>
/// One character as the character service describes it. It sits on an element of the row template,
/// one record per row; handing a character on (<see cref="PlayerSelected"/>) keeps that element
/// across screen changes.
/// </summary>
public sealed class PlayerData : Component
{
    /// <summary>The character's identifier on the character service.</summary>
    public int PlayerID;

    /// <summary>The character's name.</summary>
    public string Name = "";

    /// <summary>0 male, 1 female.</summary>
    public int Gender;

    /// <summary>The character's level.</summary>
    public int Level;

    /// <summary>"Human" or "Robotic".</summary>
    public string myRace = "";

    /// <summary>"Faction 1", "Faction 2" or "Faction 3".</summary>
    public string Faction = "";

    /// <summary>"Warrior", "Mage" or "Hunter".</summary>
    public string myRole = "";

    /// <summary>The record handed on last, kept across screens; null before any.</summary>
    public static PlayerData? Chosen { get; private set; }

    /// <summary>
    /// Hands the character on: its element leaves its parent for the layer kept across screens, at the
    /// world origin. One character is handed on at a time, so the one handed on before is let go.
    /// </summary>
    public void PlayerSelected()
    {
        var root = Root;
        if (root == null) return;
        if (Chosen != null && !ReferenceEquals(Chosen, this)) Chosen.Element.Destroy();
        root.KeepAcrossScreens(Element);
        Element.Position = Vector2.Zero;
        Chosen = this;
    }
}
