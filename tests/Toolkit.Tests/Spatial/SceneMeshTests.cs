/*
 * Tests the triangle meshes built from scene parts. A builder is made for a number of pixels per
 * unit, takes parts through Add, and exposes vertex lists that run in parallel, with three indices
 * to a triangle. The tests check the geometry and the vertex data of the shapes, the detail chosen
 * by size on screen, and the limit set by 16-bit indices, for which HasRoomFor must be asked
 * before Add.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Spatial;
using Tallora.Toolkit.Tests.Support;

namespace Tallora.Toolkit.Tests.Spatial;

public class SceneMeshTests
{
    private static readonly Material3D Red = new(new Color(200, 10, 20, 255), SurfaceFinish.Metal);

    [Theory]
    [InlineData(MeshShape.Cube)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Capsule)]
    public void A_part_fills_its_box_faces_outward_and_carries_its_colour_and_finish(MeshShape shape)
    {
        var size = new Vector3(0.3f, 1.2f, 0.5f);
        var centre = new Vector3(1, 2, 3);
        var builder = new SceneMeshBuilder(200);
        builder.Add(new ScenePart("Part", shape, centre, size, Red), Red);

        var (min, max) = builder.Bounds;
        var near = new Vector3EqualityComparer(1e-3f);
        Assert.Equal(centre - size / 2, min, near);
        Assert.Equal(centre + size / 2, max, near);
        for (int i = 0; i < builder.VertexCount; i++)
        {
            Assert.Equal(1, builder.Normals[i].Length(), 3);
            // The colour is packed with red in the lowest byte and alpha in the highest.
            Assert.Equal(200u | 10u << 8 | 20u << 16 | 255u << 24, builder.Colours[i]);
            Assert.Equal((float)SurfaceFinish.Metal, builder.Finishes[i]);
        }
        // Every triangle is wound counter-clockwise seen from outside (else culling hides it) and
        // its vertices' normals lean the same way as its face.
        int faces = 0;
        for (int t = 0; t < builder.TriangleCount; t++)
        {
            var (a, b, c) = (builder.Indices[3 * t], builder.Indices[3 * t + 1], builder.Indices[3 * t + 2]);
            var (pa, pb, pc) = (builder.Positions[a], builder.Positions[b], builder.Positions[c]);
            var face = Vector3.Cross(pb - pa, pc - pa);
            // A triangle without area has no direction, and the two tests below would mean nothing
            // for it.
            Assert.True(face.Length() > 1e-9f, $"triangle {t} has no area");
            // The shapes bulge outward all round, so the line from the centre to a triangle's
            // middle points out of the part.
            var outward = (pa + pb + pc) / 3 - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {t} of the {shape} faces inward");
            Assert.True(Vector3.Dot(face, builder.Normals[a] + builder.Normals[b] + builder.Normals[c]) > 0, $"triangle {t}'s normals point inward");
            faces++;
        }
        // Twelve is a cube, two triangles to each of six sides; it also proves that the loop had
        // triangles to check.
        Assert.True(faces >= 12);
    }

    [Fact]
    public void A_turned_part_is_built_turned_and_round_parts_get_sides_by_their_size_on_screen()
    {
        var bar = new ScenePart("Bar", MeshShape.Cube, Vector3.Zero, new Vector3(2, 0.2f, 0.2f), Red) { Rotation = new Vector3(0, 0, 90) };
        var turned = new SceneMeshBuilder(100);
        turned.Add(bar, Red);
        // A quarter turn about z stands the bar up: its half length of 1 now lies along y and its
        // half width of 0.1 along x.
        Assert.Equal(new Vector3(-0.1f, -1, -0.1f), turned.Bounds.Min, new Vector3EqualityComparer(1e-4f));

        int Triangles(float diameter, float pixelsPerUnit)
        {
            var b = new SceneMeshBuilder(pixelsPerUnit);
            b.Add(new ScenePart("Ball", MeshShape.Sphere, Vector3.Zero, new Vector3(diameter), Red), Red);
            return b.TriangleCount;
        }
        // An eye a few pixels across needs far fewer triangles than a head; a head seen larger needs more.
        Assert.True(Triangles(0.035f, 230) * 4 < Triangles(0.25f, 230));
        Assert.True(Triangles(0.25f, 230) < Triangles(0.25f, 920));
        // Even a ball of a quarter of a pixel keeps some triangles instead of vanishing.
        Assert.True(Triangles(0.001f, 230) > 0);
    }

    [Fact]
    public void Parts_beyond_the_index_limit_go_to_another_builder()
    {
        // At 1000 pixels per unit this ball is 10000 pixels across, which asks for a finely
        // divided mesh and fills the builder in few steps.
        var ball = new ScenePart("Ball", MeshShape.Sphere, Vector3.Zero, new Vector3(10), Red);
        var builder = new SceneMeshBuilder(1000);
        int added = 0;
        while (builder.HasRoomFor(ball))
        {
            builder.Add(ball, Red);
            added++;
        }
        Assert.True(added > 1);
        // A 16-bit index reaches 65536 vertices, 0 to 65535. An index past that would wrap round
        // to a wrong vertex.
        Assert.True(builder.VertexCount <= ushort.MaxValue + 1);
        Assert.All(builder.Indices, i => Assert.True(i < builder.VertexCount));
    }
}
