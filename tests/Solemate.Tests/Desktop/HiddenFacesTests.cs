using System.Numerics;
using Solemate.Desktop.Art;
using Solemate.Desktop.Rendering;

namespace Solemate.Tests.Desktop;

/// <summary>Faces the camera can never see (it stands in front of and above everything) are left out of a mesh.</summary>
public class HiddenFacesTests
{
    static Vector3 Normal(MeshData m, int t)
    {
        var a = m.Positions[m.Indices[t]];
        return Vector3.Normalize(Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a));
    }

    static List<Vector3> FaceNormals(MeshData m, Matrix4x4 local)
    {
        var list = new List<Vector3>();
        for (int t = 0; t + 2 < m.Indices.Count; t += 3)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(Normal(m, t), local));
            if (!list.Exists(q => Vector3.Distance(q, n) < 1e-3f)) list.Add(n);
        }
        return list;
    }

    [Theory]
    [InlineData(1f, 0f)] // as built: the back (+z) and the bottom go
    [InlineData(-1f, 0f)] // mirrored in x: the same two, as outward stays outward
    [InlineData(1f, MathF.PI)] // turned round: what was the front is now the back
    public void Keeps_the_faces_seen_from_the_front_and_above(float mirror, float turn)
    {
        var local = Matrix4x4.CreateScale(mirror, 1f, 1f) * Matrix4x4.CreateRotationY(turn);
        var box = MeshFactory.RoundedBox(new Vector3(1f, 1f, 1f), 0.001f, 1);

        var kept = HiddenFaces.Drop(box, local);

        var faces = FaceNormals(kept, local);
        Assert.Contains(faces, n => n.Z < -0.99f); // front
        Assert.Contains(faces, n => n.Y > 0.99f); // top
        Assert.Contains(faces, n => n.X > 0.99f); // both sides: shelves stand left and right of the camera
        Assert.Contains(faces, n => n.X < -0.99f);
        Assert.DoesNotContain(faces, n => n.Z > 0.99f); // back
        Assert.DoesNotContain(faces, n => n.Y < -0.99f); // bottom
        Assert.All(kept.Indices, i => Assert.InRange(i, 0, kept.VertexCount - 1));
    }
}
