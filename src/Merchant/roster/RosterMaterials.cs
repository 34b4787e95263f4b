using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Spatial;

namespace Tallora.Merchant.Roster;

/// <summary>The surfaces of the roster's figures and backdrops.</summary>
public static class RosterMaterials
{
    private static Material3D Matte(string hex) => new(Color.FromHex(hex));
    private static Material3D Satin(string hex) => new(Color.FromHex(hex), SurfaceFinish.Satin);
    private static Material3D Metal(string hex) => new(Color.FromHex(hex), SurfaceFinish.Metal);
    private static Material3D Glow(string hex) => new(Color.FromHex(hex), SurfaceFinish.Glow);

    /// <summary>Skin of a man.</summary>
    public static readonly Material3D SkinMale = Matte("#C68E6A");
    /// <summary>Skin of a woman.</summary>
    public static readonly Material3D SkinFemale = Matte("#EDBE9C");
    /// <summary>A man's short dark hair.</summary>
    public static readonly Material3D HairMale = Satin("#35261B");
    /// <summary>A woman's long auburn hair.</summary>
    public static readonly Material3D HairFemale = Satin("#B0502C");
    /// <summary>Eyes.</summary>
    public static readonly Material3D Eyes = Satin("#15161C");

    /// <summary>A warrior's tunic.</summary>
    public static readonly Material3D WarriorCloth = Matte("#A12C2E");
    /// <summary>A mage's robe.</summary>
    public static readonly Material3D MageRobe = Satin("#4A3A96");
    /// <summary>A hunter's tunic.</summary>
    public static readonly Material3D HunterCloth = Matte("#3F6E3A");
    /// <summary>Trousers.</summary>
    public static readonly Material3D Trousers = Matte("#4A3D33");
    /// <summary>Boots, belts, the quiver.</summary>
    public static readonly Material3D Leather = Satin("#5E3F24");
    /// <summary>Staff, bow, sword grip.</summary>
    public static readonly Material3D Wood = Satin("#7A5230");
    /// <summary>Blades, pads, rims.</summary>
    public static readonly Material3D Steel = Metal("#B7C0CA");
    /// <summary>Guards, sashes, bosses.</summary>
    public static readonly Material3D Gold = Metal("#D9A93C");
    /// <summary>A shield's face.</summary>
    public static readonly Material3D ShieldFace = Satin("#24466E");
    /// <summary>Arrow fletching.</summary>
    public static readonly Material3D Fletching = Matte("#D23B30");
    /// <summary>The mage's orb.</summary>
    public static readonly Material3D Orb = Glow("#8FE6FF");
    /// <summary>The bow string.</summary>
    public static readonly Material3D String = Matte("#EDE6D6");

    /// <summary>A male robot's plating.</summary>
    public static readonly Material3D RobotMale = Metal("#7E8996");
    /// <summary>A female robot's plating.</summary>
    public static readonly Material3D RobotFemale = Metal("#DDE4EC");
    /// <summary>Robot joints.</summary>
    public static readonly Material3D RobotJoint = Metal("#30353D");
    /// <summary>A robot's visor and core.</summary>
    public static readonly Material3D Visor = Glow("#3FE0FF");
    /// <summary>A female robot's swept crest, her "hair".</summary>
    public static readonly Material3D RobotCrest = Metal("#C23F86");

    /// <summary>The pedestal under the figure.</summary>
    public static readonly Material3D Pedestal = Satin("#3A3F47");

    /// <summary>The backdrop before any faction is shown.</summary>
    public static readonly Material3D NeutralBackdrop = Matte("#6F7680");

    /// <summary>"Faction 1": warm sandstone tiles.</summary>
    public static readonly Material3D Faction1 = new(Color.FromHex("#D9B27C"))
    {
        Pattern = SurfacePattern.Tiles, PatternColor = Color.FromHex("#B48752"), PatternScale = 2.5f,
    };

    /// <summary>"Faction 2": cold steel plates with seams.</summary>
    public static readonly Material3D Faction2 = new(Color.FromHex("#5C6C80"), SurfaceFinish.Metal)
    {
        Pattern = SurfacePattern.Grid, PatternColor = Color.FromHex("#232B36"), PatternScale = 1.5f,
    };

    /// <summary>"Faction 3": green banners with gold bands.</summary>
    public static readonly Material3D Faction3 = new(Color.FromHex("#2E6A4E"), SurfaceFinish.Satin)
    {
        Pattern = SurfacePattern.Stripes, PatternColor = Color.FromHex("#CDA64A"), PatternScale = 1.6f,
    };
}
