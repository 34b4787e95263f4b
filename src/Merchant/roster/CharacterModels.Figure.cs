/*
 * Derives a figure's measures and materials from three inputs (robot, female, role) and lays down
 * the body that head and gear are fitted to. Heights chain upwards from the leg length, so
 * shoulders, hands and head move with it. Body, Head and the role methods append to one shared
 * part list through Add; they read the computed measures, never earlier parts.
 * CharacterModels.Build makes a new Figure per call, runs Body, Head and one role method, then
 * copies the parts with z and the turns about x negated, so the front is still at +z here.
 */
using System.Numerics;
using Tallora.Toolkit.Spatial;
using M = Tallora.Merchant.Roster.RosterMaterials;

namespace Tallora.Merchant.Roster;

public static partial class CharacterModels
{
    // Builds one figure part by part. Measures are in units (about a metre); x grows to the
    // figure's left (the viewer's right), y up, z out of the figure's front.
    private sealed partial class Figure(bool robot, bool female, string role)
    {
        /// <summary>
        /// Nothing clears this list, so a second call of Body on the same figure would add its
        /// parts twice.
        /// </summary>
        private readonly List<ScenePart> _parts = new();

        public IReadOnlyList<ScenePart> Parts => _parts;

        // Proportions: a woman is a little shorter, narrower in the shoulders and wider in the hips.
        private float LegLength => female ? 0.80f : 0.84f;
        private float TorsoWidth => female ? 0.34f : 0.46f;
        private float HipWidth => female ? 0.38f : 0.34f;
        private float TorsoHeight => female ? 0.50f : 0.54f;
        private float HeadSize => female ? 0.23f : 0.25f;
        /// <summary>
        /// The centre of the hip block, which is 0.16 high: its underside lies at LegLength and its
        /// top at HipY + 0.08, where a man's torso begins.
        /// </summary>
        private float HipY => LegLength + 0.08f;
        private float ShoulderY => HipY + TorsoHeight;
        /// <summary>
        /// Half the head is added because parts are placed by their centres. For a man 1.46 + 0.07
        /// + 0.125 = 1.655, which puts the crown at 1.78.
        /// </summary>
        private float HeadY => ShoulderY + 0.07f + HeadSize / 2;
        private float ArmX => TorsoWidth / 2 + 0.06f;
        private float HandY => ShoulderY - 0.70f;

        private Material3D Skin => robot ? Plating : female ? M.SkinFemale : M.SkinMale;
        private Material3D Plating => female ? M.RobotFemale : M.RobotMale;
        /// <summary>
        /// Build refuses other roles beforehand, so the last case stands for "Hunter".
        /// </summary>
        private Material3D Cloth => role switch { "Warrior" => M.WarriorCloth, "Mage" => M.MageRobe, _ => M.HunterCloth };

        /// <summary>
        /// The position is the part's centre, the size its full extent, and the turn is in degrees;
        /// a positive turn about z leans the top towards negative x.
        /// </summary>
        private void Add(string name, MeshShape shape, Vector3 at, Vector3 size, Material3D material, Vector3 turn = default) =>
            _parts.Add(new ScenePart(name, shape, at, size, material) { Rotation = turn });

        public void Body()
        {
            // Legs and boots (a mage's robe covers them).
            for (int side = -1; side <= 1; side += 2)
            {
                string s = side < 0 ? "Right" : "Left";
                float x = side * (female ? 0.09f : 0.10f);
                if (robot)
                {
                    Add(s + "Leg", MeshShape.Cylinder, new(x, LegLength / 2 + 0.06f, 0), new(0.11f, LegLength - 0.04f, 0.11f), Plating);
                    Add(s + "Knee", MeshShape.Sphere, new(x, LegLength * 0.52f, 0.01f), new(0.14f), M.RobotJoint);
                    Add(s + "Foot", MeshShape.Cube, new(x, 0.05f, 0.04f), new(0.15f, 0.10f, 0.26f), M.RobotJoint);
                }
                else
                {
                    // Runs from 0.08, hidden inside the boot, up to HipY, inside the hip block, so
                    // no gap shows at either end.
                    Add(s + "Leg", MeshShape.Capsule, new(x, LegLength / 2 + 0.08f, 0), new(0.15f, LegLength, 0.15f), M.Trousers);
                    Add(s + "Boot", MeshShape.Cube, new(x, 0.07f, 0.03f), new(0.16f, 0.14f, 0.26f), M.Leather);
                }
            }

            // Hips, torso and waist.
            Add("Hips", MeshShape.Cube, new(0, HipY, 0), new(HipWidth, 0.16f, 0.24f), robot ? M.RobotJoint : M.Trousers);
            var torso = robot ? Plating : Cloth;
            if (female)
            {
                Add("Waist", MeshShape.Cube, new(0, HipY + 0.15f, 0), new(0.27f, 0.18f, 0.20f), torso);
                // Reaches down to ShoulderY - 0.31 (1.07), below the waist's top at HipY + 0.24
                // (1.12), so the two blocks overlap.
                Add("Chest", MeshShape.Cube, new(0, ShoulderY - 0.16f, 0), new(TorsoWidth, 0.30f, 0.23f), torso);
                // A short skirt over the hips (a mage's robe covers it).
                if (role != "Mage")
                    Add("Skirt", MeshShape.Cone, new(0, HipY - 0.06f, 0), new(0.50f, 0.34f, 0.34f), robot ? M.RobotCrest : torso);
            }
            else
            {
                Add("Torso", MeshShape.Cube, new(0, HipY + 0.08f + (TorsoHeight - 0.08f) / 2, 0), new(TorsoWidth, TorsoHeight - 0.08f, 0.26f), torso);
            }
            if (robot) Add("Core", MeshShape.Sphere, new(0, ShoulderY - 0.16f, female ? 0.13f : 0.13f), new(0.10f, 0.10f, 0.04f), M.Visor);
            Add("Belt", MeshShape.Cube, new(0, HipY + 0.07f, 0), new(HipWidth + 0.02f, 0.05f, 0.26f), robot ? M.RobotJoint : M.Leather);

            // Arms, hanging a little away from the body, and hands.
            for (int side = -1; side <= 1; side += 2)
            {
                string s = side < 0 ? "Right" : "Left";
                float x = side * ArmX;
                // A robot mage keeps plated arms; a human warrior or hunter has bare ones.
                var arm = robot ? Plating : role == "Mage" ? M.MageRobe : Skin;
                // The turn has the sign of the side, so each arm's lower end swings outwards by
                // about 0.02 from its centre, which is why the hand sits at 0.04 beyond ArmX.
                Add(s + "Arm", robot ? MeshShape.Cylinder : MeshShape.Capsule, new(x + side * 0.02f, ShoulderY - 0.33f, 0),
                    new(robot ? 0.09f : 0.12f, 0.62f, robot ? 0.09f : 0.12f), arm, new(0, 0, side * 4));
                if (robot)
                {
                    Add(s + "Shoulder", MeshShape.Sphere, new(x, ShoulderY - 0.04f, 0), new(0.15f), M.RobotJoint);
                    Add(s + "Elbow", MeshShape.Sphere, new(x + side * 0.02f, ShoulderY - 0.34f, 0), new(0.12f), M.RobotJoint);
                }
                Add(s + "Hand", MeshShape.Sphere, new(x + side * 0.04f, HandY, 0.01f), new(0.10f), robot ? M.RobotJoint : Skin);
            }
            Add("Neck", MeshShape.Cylinder, new(0, ShoulderY + 0.04f, 0), new(0.09f, 0.09f, 0.09f), robot ? M.RobotJoint : Skin);
        }
    }
}
