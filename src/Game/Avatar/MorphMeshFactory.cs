using System.Numerics;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// Turns a shape-driven generator into a skinned mesh with blend shapes: the neutral run gives the base, and each
/// named shape is the difference between a run with that region pushed fully and the neutral run.
/// </summary>
public static class MorphMeshFactory
{
    public static Mesh Build(string name, int slotCount, Action<AvatarMeshBuilder, BodyShape> generate,
        params (string name, BodyShape shape)[] shapes) => Build(name, slotCount, generate, BodyShape.Neutral, shapes);

    /// <summary>
    /// As above, with the base generated for <paramref name="baseShape"/>: each named shape then runs from there to its
    /// own full push, which makes a part cut for a bigger body than the weights say.
    /// </summary>
    public static Mesh Build(string name, int slotCount, Action<AvatarMeshBuilder, BodyShape> generate, BodyShape baseShape,
        params (string name, BodyShape shape)[] shapes)
    {
        var baseBuilder = new AvatarMeshBuilder(slotCount);
        generate(baseBuilder, baseShape);
        var mesh = baseBuilder.ToMesh(name, GirlBones.Bindposes());
        if (mesh.vertexCount > Mesh.MaxVertices)
            throw new InvalidOperationException($"Avatar mesh '{name}' has {mesh.vertexCount} vertices; at most {Mesh.MaxVertices}.");
        var baseNormals = mesh.normals;
        foreach (var (shapeName, shape) in shapes)
        {
            var variant = new AvatarMeshBuilder(slotCount);
            generate(variant, new BodyShape(MathF.Max(shape.Hips, baseShape.Hips), MathF.Max(shape.Chest, baseShape.Chest),
                MathF.Max(shape.Size, baseShape.Size)));
            RequireSameTopology(name, shapeName, baseBuilder, variant);
            var pos = variant.ToPositions();
            var nrm = variant.SmoothNormals(pos);
            var dv = new Vector3[pos.Length];
            var dn = new Vector3[pos.Length];
            for (int i = 0; i < pos.Length; i++)
            {
                dv[i] = pos[i] - mesh.vertices[i];
                dn[i] = nrm[i] - baseNormals[i];
            }
            mesh.AddBlendShape(new BlendShape(shapeName, dv, dn));
        }
        mesh.Validate();
        return mesh;
    }

    private static void RequireSameTopology(string mesh, string shape, AvatarMeshBuilder a, AvatarMeshBuilder b)
    {
        bool same = a.VertexCount == b.VertexCount;
        for (int s = 0; same && s < a.SlotCount; s++)
        {
            var ta = a.SlotTriangles(s); var tb = b.SlotTriangles(s);
            if (ta.Count != tb.Count) { same = false; break; }
            for (int i = 0; i < ta.Count; i++) if (ta[i] != tb[i]) { same = false; break; }
        }
        if (!same) throw new InvalidOperationException($"Avatar mesh '{mesh}': shape '{shape}' changes the topology.");
    }
}
