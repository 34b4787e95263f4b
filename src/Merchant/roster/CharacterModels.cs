using System.Numerics;
using Tallora.Toolkit.Spatial;

namespace Tallora.Merchant.Roster;

/// <summary>
/// The figures of the preview, one per race, gender and role, built from simple solids (feet at the
/// origin, facing −z, that is towards a camera in front of them, about 1.8 units tall). A human has skin, hair and cloth, a robot metal plating,
/// joints and a glowing visor; a man is broad-shouldered with short hair, a woman narrower in the
/// shoulders and wider in the hips with long hair (a robot woman a swept crest); a warrior carries a
/// sword and shield, a mage a staff and robe, a hunter a bow and quiver.
/// </summary>
public static partial class CharacterModels
{
    /// <summary>The parts of the figure for this race ("Human", "Robotic"), gender (0, 1) and role ("Warrior", "Mage", "Hunter").</summary>
    /// <exception cref="ArgumentException">Another race, gender or role.</exception>
    public static IReadOnlyList<ScenePart> Build(string race, int gender, string role)
    {
        bool robot = race switch
        {
            "Human" => false,
            "Robotic" => true,
            _ => throw new ArgumentException("No figure for the race \"" + race + "\".", nameof(race)),
        };
        if (gender is not (0 or 1)) throw new ArgumentException("No figure for the gender " + gender + ".", nameof(gender));
        if (role is not ("Warrior" or "Mage" or "Hunter")) throw new ArgumentException("No figure for the role \"" + role + "\".", nameof(role));

        var figure = new Figure(robot, gender == 1, role);
        figure.Body();
        figure.Head();
        switch (role)
        {
            case "Warrior": figure.Warrior(); break;
            case "Mage": figure.Mage(); break;
            default: figure.Hunter(); break;
        }
        return figure.Parts.Select(FaceTheViewer).ToArray();
    }

    // The figures are laid out facing +z, the way one draws them; the scene's z runs away from the
    // viewer, so they are mirrored front to back (which also turns the tilts about x).
    private static ScenePart FaceTheViewer(ScenePart p) => p with
    {
        Position = p.Position with { Z = -p.Position.Z },
        Rotation = p.Rotation with { X = -p.Rotation.X },
    };

    /// <summary>The backdrop: a wall behind the figure and the floor it stands on, both in <paramref name="surface"/>.</summary>
    public static IReadOnlyList<ScenePart> Backdrop(Material3D surface) =>
    [
        new("Wall", MeshShape.Cube, new Vector3(0, 2.2f, 1.5f), new Vector3(9, 5, 0.1f), surface),
        new("Floor", MeshShape.Cube, new Vector3(0, -0.06f, -0.5f), new Vector3(9, 0.1f, 4.2f), surface),
    ];

    /// <summary>The round pedestal the figure stands on.</summary>
    public static IReadOnlyList<ScenePart> Pedestal() =>
    [
        new("Pedestal", MeshShape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(1.1f, 0.06f, 1.1f), RosterMaterials.Pedestal),
        new("PedestalRim", MeshShape.Cylinder, new Vector3(0, 0.0f, 0), new Vector3(1.2f, 0.03f, 1.2f), RosterMaterials.Gold),
    ];
}
