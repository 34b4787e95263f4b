/*
 * Adds the equipment of one role to a figure, placed from the hand, shoulder and hip measures that
 * the body uses. Build calls exactly one of Warrior, Mage and Hunter, after Body and Head. Each
 * appends to the same part list, with the front still at +z, and a weapon's pieces share one
 * anchor point so that they move together. The mage's staff is the exception in height: it is
 * measured from the floor, not from the hand.
 */
using System.Numerics;
using Tallora.Toolkit.Spatial;
using M = Tallora.Merchant.Roster.RosterMaterials;

namespace Tallora.Merchant.Roster;

public static partial class CharacterModels
{
    private sealed partial class Figure
    {
        // The right hand is on the figure's right, the viewer's left (negative x).
        private float RightHandX => -(ArmX + 0.04f);
        /// <summary>
        /// The 0.04 repeats the offset Body gives the hand spheres; change both together, or the
        /// gear leaves the hands.
        /// </summary>
        private float LeftHandX => ArmX + 0.04f;

        public void Warrior()
        {
            for (int side = -1; side <= 1; side += 2)
                Add(side < 0 ? "RightPauldron" : "LeftPauldron", MeshShape.Sphere, new(side * (ArmX - 0.01f), ShoulderY - 0.02f, 0),
                    new(0.19f, 0.12f, 0.19f), M.Steel);

            // A sword held upright in the right hand.
            float x = RightHandX, y = HandY;
            Add("SwordGrip", MeshShape.Cylinder, new(x, y, 0.04f), new(0.035f, 0.16f, 0.035f), M.Wood);
            Add("SwordPommel", MeshShape.Sphere, new(x, y - 0.09f, 0.04f), new(0.05f), M.Gold);
            Add("SwordGuard", MeshShape.Cube, new(x, y + 0.09f, 0.04f), new(0.05f, 0.03f, 0.22f), M.Gold);
            // The blade starts 0.10 above the hand, within the guard, and ends at 0.86 above it:
            // 1.62 for a man. It is thin in x, so its edge faces the front.
            Add("SwordBlade", MeshShape.Cube, new(x, y + 0.48f, 0.04f), new(0.018f, 0.76f, 0.06f), M.Steel);

            // A round shield on the left forearm, facing forward.
            float sx = LeftHandX + 0.03f, sy = ShoulderY - 0.42f;
            // A cylinder stands along y, so 90 degrees about x turns its flat side forward. The
            // face lies 0.015 further out and is 0.06 narrower, which leaves a steel ring 0.03
            // wide around it.
            Add("ShieldRim", MeshShape.Cylinder, new(sx, sy, 0.10f), new(0.50f, 0.04f, 0.50f), M.Steel, new(90, 0, 0));
            Add("Shield", MeshShape.Cylinder, new(sx, sy, 0.115f), new(0.44f, 0.04f, 0.44f), M.ShieldFace, new(90, 0, 0));
            Add("ShieldBoss", MeshShape.Sphere, new(sx, sy, 0.14f), new(0.11f, 0.11f, 0.07f), M.Gold);
        }

        public void Mage()
        {
            // A robe from the chest to the floor, with a gold sash.
            float robeTop = ShoulderY - 0.06f;
            // Centred at half its height so that the hem rests on the floor at y = 0 for either
            // gender.
            Add("Robe", MeshShape.Cone, new(0, robeTop / 2, 0), new(female ? 0.66f : 0.70f, robeTop, 0.54f), M.MageRobe);
            Add("Sash", MeshShape.Cylinder, new(0, HipY + 0.10f, 0), new(0.36f, 0.05f, 0.28f), M.Gold);
            Add("Collar", MeshShape.Cylinder, new(0, ShoulderY - 0.02f, 0), new(TorsoWidth + 0.04f, 0.06f, 0.28f), M.Gold);

            // A staff taller than the mage in the right hand, with a glowing orb.
            float x = RightHandX;
            // Spans 0 to 1.90, so the cradle (from 1.88) and the orb (from 1.955) overlap what is
            // below them; a new length means moving both.
            Add("Staff", MeshShape.Cylinder, new(x, 0.95f, 0.05f), new(0.045f, 1.90f, 0.045f), M.Wood);
            Add("StaffCradle", MeshShape.Cone, new(x, 1.93f, 0.05f), new(0.12f, 0.10f, 0.12f), M.Gold, new(180, 0, 0));
            Add("StaffOrb", MeshShape.Sphere, new(x, 2.02f, 0.05f), new(0.13f), M.Orb);
        }

        public void Hunter()
        {
            // A bow in the left hand, in front of the body, bending back towards the string.
            float bx = LeftHandX + 0.03f, by = HandY + 0.12f, bz = 0.12f;
            const float limb = 0.50f, tilt = 16f;
            // Half a limb's run along x and y: about 0.069 and 0.240. Shifting each limb's centre
            // by this much makes the inner ends meet at the grip.
            float dx = MathF.Sin(tilt * MathF.PI / 180) * limb / 2, dy = MathF.Cos(tilt * MathF.PI / 180) * limb / 2;
            Add("BowGrip", MeshShape.Cylinder, new(bx, by, bz), new(0.04f, 0.14f, 0.04f), M.Leather);
            Add("BowUpperLimb", MeshShape.Cylinder, new(bx - dx, by + dy, bz), new(0.03f, limb, 0.03f), M.Wood, new(0, 0, tilt));
            Add("BowLowerLimb", MeshShape.Cylinder, new(bx - dx, by - dy, bz), new(0.03f, limb, 0.03f), M.Wood, new(0, 0, -tilt));
            // The outer limb ends lie two half-runs from the grip, at bx - 2 * dx and by ± 2 * dy,
            // so a string of 4 * dy (about 0.96) joins them.
            Add("BowString", MeshShape.Cylinder, new(bx - 2 * dx, by, bz), new(0.01f, 4 * dy, 0.01f), M.String);

            // A quiver across the back, arrows showing over the right shoulder.
            const float lean = 24f, length = 0.56f;
            float qx = -0.04f, qy = ShoulderY - 0.22f, qz = -0.18f;
            // The unit vector along the leaning quiver, about (-0.41, 0.91); it must use the same
            // angle as the turn, or the arrows drift off its axis.
            float ux = -MathF.Sin(lean * MathF.PI / 180), uy = MathF.Cos(lean * MathF.PI / 180);
            Add("Quiver", MeshShape.Cylinder, new(qx, qy, qz), new(0.13f, length, 0.13f), M.Leather, new(0, 0, lean));
            Add("QuiverStrap", MeshShape.Cube, new(0, ShoulderY - 0.22f, 0.13f), new(0.05f, 0.62f, 0.02f), M.Leather, new(0, 0, -38));
            for (int i = 0; i < 3; i++)
            {
                // Offsets are -0.035, 0 and 0.035. The reach of 0.38 is to the shaft's centre, so
                // a 0.22 shaft begins at 0.27, just inside the quiver's mouth at 0.28.
                float off = (i - 1) * 0.035f, reach = length / 2 + 0.10f;
                var tip = new Vector3(qx + ux * reach + off, qy + uy * reach, qz);
                Add("Arrow" + (i + 1), MeshShape.Cylinder, tip, new(0.012f, 0.22f, 0.012f), M.Wood, new(0, 0, lean));
                Add("Fletching" + (i + 1), MeshShape.Cube, tip + new Vector3(ux, uy, 0) * 0.08f, new(0.04f, 0.07f, 0.01f), M.Fletching,
                    new(0, 0, lean));
            }
            if (!robot) Add("Hood", MeshShape.Sphere, new(0, ShoulderY + 0.02f, -0.07f), new(TorsoWidth + 0.02f, 0.12f, 0.20f), M.HunterCloth);
        }
    }
}
