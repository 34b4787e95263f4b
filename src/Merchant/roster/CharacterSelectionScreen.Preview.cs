/*
 * Builds the 3-D preview of the character and the controls that turn it. BuildPreview lays out the
 * viewport, gives the creator the backdrop, the faction materials and the turntable, and wires
 * both turn buttons to one RotateWithMouse component. AddTemplates builds a model for each mix of
 * race, gender and role and assigns it to the creator's member of that name. The templates element
 * is passed in already inactive, which keeps those models out of sight.
 */
using System.Numerics;
using Brindle;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Spatial;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Roster;

public static partial class CharacterSelectionScreen
{
    // The preview card on the right: the 3-D view with the backdrop, the pedestal and the turntable
    // that carries the model (and takes the drags), and the two turn buttons under it. The twelve
    // model templates wait, hidden, under "Templates".
    private static RotateWithMouse BuildPreview(Element root, CharacterCreatorManager creator, Element templates)
    {
        var card = root.Card("Preview", 720, 112, 520, 656);
        var view = card.AddChild("Viewport").Place(12, 12, 496, 568);
        view.Add(new Viewport3D
        {
            CameraPosition = new Vector3(0, 1.2f, -3.9f),
            CameraTarget = new Vector3(0, 1.02f, 0),
            FieldOfView = 35f,
            LightDirection = Vector3.Normalize(new Vector3(-0.5f, -0.7f, 0.8f)),
            Ambient = 0.42f,
            Background = Color.FromHex("#1F2430"),
        });
        creator.Background = view.AddChild("Backdrop").Add(new Model3D
        {
            Parts = CharacterModels.Backdrop(RosterMaterials.NeutralBackdrop),
            Surface = RosterMaterials.NeutralBackdrop,
        });
        view.AddChild("Pedestal").Add(new Model3D { Parts = CharacterModels.Pedestal() });
        creator.Faction1Background = RosterMaterials.Faction1;
        creator.Faction2Background = RosterMaterials.Faction2;
        creator.Faction3Background = RosterMaterials.Faction3;

        // The turntable covers the view, so a press anywhere on the preview starts a drag.
        var turntable = view.AddChild("Turntable").Place(0, 0, 496, 568);
        // A three-quarter view to start with.
        turntable.Add(new Node3D { Rotation = Quaternion.CreateFromYawPitchRoll(-0.45f, 0, 0) });
        // Sits on the same element as the Node3D. The backdrop and pedestal are siblings of the
        // turntable, so they stay still while the figure turns. At 2 degrees a frame a full turn
        // takes 180 frames, so its duration depends on the frame rate.
        var rotate = turntable.Add(new RotateWithMouse { rotateAmount = TurnPerFrame });
        creator.PlayerContainer = turntable;

        // The two buttons share the card's width evenly: 12 to 254 and 266 to 508 of 520, with 12
        // at each side and between them.
        var left = TurnButton(card, "TurnLeftButton", 12, "Turn left");
        left.OnPress.AddListener(rotate.PresstRotateLeft);
        left.OnRelease.AddListener(rotate.StopRotating);
        var right = TurnButton(card, "TurnRightButton", 266, "Turn right");
        right.OnPress.AddListener(rotate.PresstRotateRight);
        right.OnRelease.AddListener(rotate.StopRotating);
        card.Text("DragHint", 12, 580, 496, 20, "Drag the figure to turn it", Theme.FontSmall - 2, TextAlignment.Center,
            Theme.MutedText);

        AddTemplates(creator, templates);
        // The 3-D view grows and shrinks with its card, which keeps its share of the window.
        card.BodyColumn();
        // The caller needs the component to give it the message panel, which is built only after
        // the other views.
        return rotate;
    }

    /// <summary>
    /// Uses a HoldButton because turning needs both ends of the press: OnPress starts it and
    /// OnRelease stops it.
    /// </summary>
    private static HoldButton TurnButton(Element card, string name, float x, string caption)
    {
        var e = card.AddChild(name).Place(x, 604, 242, 40);
        var button = e.Add(new HoldButton());
        e.Text("Text", 0, 0, 242, 40, caption, Theme.FontBody, TextAlignment.Center, Theme.OnPrimary).Element.Stretch();
        return button;
    }

    private static void AddTemplates(CharacterCreatorManager c, Element templates)
    {
        // Builds one hidden model and names its element from the arguments: ("Human", 1, "Mage")
        // gives "HumanFemaleMage01". Gender 0 is male and any other value is named female.
        Element T(string race, int gender, string role)
        {
            string name = race + (gender == 0 ? "Male" : "Female") + role + "01";
            var e = templates.AddChild(name);
            e.Add(new Model3D { Parts = CharacterModels.Build(race, gender, role) });
            return e;
        }
        // Each member's name must agree with the arguments beside it, since nothing checks the
        // pairing and a mix-up would show the wrong figure.
        c.HumanMaleWarrior01 = T("Human", 0, "Warrior");
        c.HumanMaleMage01 = T("Human", 0, "Mage");
        c.HumanMaleHunter01 = T("Human", 0, "Hunter");
        c.HumanFemaleWarrior01 = T("Human", 1, "Warrior");
        c.HumanFemaleMage01 = T("Human", 1, "Mage");
        c.HumanFemaleHunter01 = T("Human", 1, "Hunter");
        c.RoboticMaleWarrior01 = T("Robotic", 0, "Warrior");
        c.RoboticMaleMage01 = T("Robotic", 0, "Mage");
        c.RoboticMaleHunter01 = T("Robotic", 0, "Hunter");
        c.RoboticFemaleWarrior01 = T("Robotic", 1, "Warrior");
        c.RoboticFemaleMage01 = T("Robotic", 1, "Mage");
        c.RoboticFemaleHunter01 = T("Robotic", 1, "Hunter");
    }
}
