namespace Tallora.Merchant.Ui;

/// <summary>The pictograms a hub tile can carry.</summary>
public enum HubIcon
{
    /// <summary>A person: the merchant's profile.</summary>
    Profile,
    /// <summary>A box: the product catalogue.</summary>
    Catalogue,
    /// <summary>Three finder squares: a QR code.</summary>
    Qr,
    /// <summary>An identity card.</summary>
    Identity,
    /// <summary>An envelope: mail.</summary>
    Mail,
    /// <summary>A shield: the character roster.</summary>
    Roster,
    /// <summary>A gauge: the dashboard.</summary>
    Dashboard,
    /// <summary>A padlock: the password.</summary>
    Password,

    /// <summary>The log console: lines of text.</summary>
    Log,
    /// <summary>A letter i: about the app.</summary>
    About,
}
