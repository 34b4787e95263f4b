using System.Numerics;
using Tallora.Toolkit.Spatial;
using M = Tallora.Merchant.Roster.RosterMaterials;

namespace Tallora.Merchant.Roster;

public static partial class CharacterModels
{
    private sealed partial class Figure
    {
        public void Head()
        {
            float d = HeadSize;
            if (robot)
            {
                // A man's head is a block with an antenna, a woman's a rounded helm with a swept crest.
                if (female)
                {
                    Add("Head", MeshShape.Sphere, new(0, HeadY, 0), new(d, d * 1.08f, d), Plating);
                    Add("Crest", MeshShape.Capsule, new(0, HeadY + d * 0.45f, -0.03f), new(0.07f, 0.34f, 0.09f), M.RobotCrest, new(-70, 0, 0));
                    Add("CrestTail", MeshShape.Capsule, new(0, HeadY - 0.10f, -0.15f), new(0.09f, 0.40f, 0.08f), M.RobotCrest, new(12, 0, 0));
                }
                else
                {
                    Add("Head", MeshShape.Cube, new(0, HeadY, 0), new(d, d, d), Plating);
                    Add("Antenna", MeshShape.Cylinder, new(0.07f, HeadY + d / 2 + 0.08f, 0), new(0.02f, 0.16f, 0.02f), M.RobotJoint);
                    Add("AntennaTip", MeshShape.Sphere, new(0.07f, HeadY + d / 2 + 0.17f, 0), new(0.045f), M.Visor);
                }
                // A band across the face: the full width of a block head, narrower on a round one so it stays on it.
                Add("Visor", MeshShape.Cube, new(0, HeadY + 0.01f, female ? d / 2 - 0.035f : d / 2 - 0.005f),
                    new(female ? d * 0.62f : d * 0.86f, 0.06f, 0.05f), M.Visor);
                return;
            }

            Add("Head", MeshShape.Sphere, new(0, HeadY, 0), new(d), Skin);
            for (int side = -1; side <= 1; side += 2)
                Add(side < 0 ? "RightEye" : "LeftEye", MeshShape.Sphere, new(side * 0.045f, HeadY + 0.01f, d / 2 - 0.015f),
                    new(0.035f), M.Eyes);
            Add("Nose", MeshShape.Sphere, new(0, HeadY - 0.025f, d / 2 - 0.005f), new(0.035f, 0.045f, 0.04f), Skin);
            if (female)
            {
                // Long hair: a cap over the head and a fall down the back to below the shoulders.
                Add("Hair", MeshShape.Sphere, new(0, HeadY + 0.035f, -0.012f), new(d * 1.10f, d * 0.80f, d * 1.10f), M.HairFemale);
                Add("HairFall", MeshShape.Capsule, new(0, HeadY - 0.15f, -0.085f), new(d * 1.02f, 0.42f, 0.09f), M.HairFemale);
            }
            else
            {
                Add("Hair", MeshShape.Sphere, new(0, HeadY + 0.05f, -0.015f), new(d * 1.06f, d * 0.58f, d * 1.06f), M.HairMale);
            }
        }
    }
}
