using System.Numerics;
using FuseParty.Rendering;
using Raylib_cs;

namespace FuseParty.Tests.Window;

/// <summary>
/// The gathered mesh the window draws many parts with: each part's vertices land where its matrix puts
/// them, its normals stay square to its surfaces however it is stretched (the shader makes them unit length), its colour is in every vertex,
/// every vertex names its part for the shader, whose matrices go out a column at a time, and a frame
/// with more parts or vertices than one mesh holds spills into another with indices of its own. Filled
/// on the CPU alone, so no window is needed.
/// </summary>
public sealed class MeshBatchTests
{
    /// <summary>A slope rising along x: corners at the origin, (1, 1, 0) and (0, 0, 1), facing up and back along x.</summary>
    private static readonly UnitMesh Slope = new(
        [Vector3.Zero, new Vector3(1f, 1f, 0f), new Vector3(0f, 0f, 1f)],
        [Vector3.Normalize(new Vector3(-1f, 1f, 0f)), Vector3.Normalize(new Vector3(-1f, 1f, 0f)), Vector3.Normalize(new Vector3(-1f, 1f, 0f))],
        [0, 2, 1]);

    [Fact]
    public void APartLandsWhereItsMatrixPutsItWithNormalsSquareToItsStretchedSurface()
    {
        using var batch = new MeshBatch();
        // Stretched twice as long along x and moved: the slope is half as steep, its normal tips toward up.
        var transform = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, -1f);
        var colour = new Color(200, 120, 40, 128);

        batch.Add(Slope, transform, colour);
        batch.Add(Slope, Matrix4x4.Identity, new Color(1, 2, 3, 0));

        var (positions, normals, colours, indices) = batch.Contents(0);
        Assert.Equal([new Vector3(3f, 0f, -1f), new Vector3(5f, 1f, -1f), new Vector3(3f, 0f, 0f)], positions[..3]);
        var square = Vector3.Normalize(new Vector3(-1f, 2f, 0f));
        foreach (var n in normals[..3])
        {
            // Made unit length by the shader, as for a part drawn alone.
            Assert.True(Vector3.Distance(square, Vector3.Normalize(n)) < 1e-5f, $"the normal {n} is not square to the stretched slope ({square})");
        }
        Assert.All(colours[..3], c => Assert.Equal((200, 120, 40, 128), (c.R, c.G, c.B, c.A)));
        Assert.Equal((1, 2, 3, 0), (colours[3].R, colours[3].G, colours[3].B, colours[3].A));
        // The second part's corners point at its own vertices, after the first part's.
        Assert.Equal(new ushort[] { 0, 2, 1, 3, 5, 4 }, indices);
    }

    [Fact]
    public void MorePartsThanOneMeshHoldsSpillIntoAnotherWithIndicesOfItsOwn()
    {
        // A part of a thousand vertices: thirty-two fill one mesh, the thirty-third starts the next.
        var big = Many(1000);
        using var batch = new MeshBatch();
        var perMesh = MeshBatch.ChunkVertices / 1000;
        for (var i = 0; i <= perMesh; i++)
        {
            batch.Add(big, Matrix4x4.CreateTranslation(i, 0f, 0f), new Color(10, 20, 30, 0));
        }

        Assert.Equal(2, batch.MeshCount);
        Assert.Equal((perMesh + 1) * 1000, batch.VertexCount);
        var (first, _, _, firstIndices) = batch.Contents(0);
        var (second, _, _, secondIndices) = batch.Contents(1);
        Assert.Equal(perMesh * 1000, first.Length);
        // The last part of the first mesh ends just short of where the spilled one begins.
        Assert.Equal((perMesh * 1000) - 2, firstIndices.Max());
        Assert.Equal(1000, second.Length);
        Assert.Equal(Enumerable.Range(0, 999).Select(k => (ushort)k), secondIndices);
        Assert.Equal(new Vector3(perMesh, 0f, 0f), second[0]);

        // The next frame begins empty and fills the same meshes again.
        batch.Clear();
        batch.Add(Slope, Matrix4x4.Identity, new Color(1, 1, 1, 0));
        Assert.Equal(1, batch.MeshCount);
        Assert.Equal(new ushort[] { 0, 2, 1 }, batch.Contents(0).Indices);
    }

    [Fact]
    public void AFrameFilledAgainReusesItsMeshesAndAllocatesNothing()
    {
        var big = Many(1000);
        using var batch = new MeshBatch();
        void Frame()
        {
            batch.Clear();
            for (var i = 0; i < 70; i++)
            {
                batch.Add(i % 2 == 0 ? big : Slope, Matrix4x4.CreateRotationY(i), new Color(9, 9, 9, 0));
            }
        }
        Frame();
        var meshes = new[] { batch.VerticesAt(0), batch.VerticesAt(1) };

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Frame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Native memory the collector does not count: the frames filled the meshes they had.
        Assert.Equal(meshes, new[] { batch.VerticesAt(0), batch.VerticesAt(1) });
    }

    [Fact]
    public void EachPartKeepsItsOwnNumberAndAFullMeshOfPartsSpillsIntoTheNext()
    {
        // Small parts: the mesh fills with parts long before it fills with vertices.
        using var batch = new MeshBatch();
        for (var i = 0; i <= MeshBatch.PartsPerMesh; i++)
        {
            batch.Add(Slope, Matrix4x4.CreateTranslation(0f, 0f, i), new Color(10, 20, 30, 0));
        }

        Assert.Equal(2, batch.MeshCount);
        // Every vertex names its own part, counted from 0 in each mesh, so the shader picks its matrices.
        Assert.Equal(Enumerable.Range(0, MeshBatch.PartsPerMesh).SelectMany(p => Enumerable.Repeat((float)p, 3)), batch.PartNumbers(0));
        Assert.Equal([0f, 0f, 0f], batch.PartNumbers(1));
        var (first, _, _, _) = batch.Contents(0);
        Assert.Equal(new Vector3(0f, 0f, MeshBatch.PartsPerMesh - 1), first[^3]);
        Assert.Equal(new Vector3(0f, 0f, MeshBatch.PartsPerMesh), batch.Contents(1).Positions[0]);
    }

    [Fact]
    public void AFrameOfOtherPartsHoldsWhatAFreshBatchHolds()
    {
        // A frame keeps the parts it shares with the last, in the same places; a part changed before
        // them moves them to other vertices, and a part of another colour is written in its colour.
        var big = Many(12);
        UnitMesh[][] frames =
        [
            [Slope, Slope, big],
            [big, Slope, big],
            [big, Slope],
            [big, Slope, Slope, big],
        ];
        using var batch = new MeshBatch();
        for (var f = 0; f < frames.Length; f++)
        {
            using var fresh = new MeshBatch();
            batch.Clear();
            for (var i = 0; i < frames[f].Length; i++)
            {
                var colour = new Color((byte)(f == 3 && i == 1 ? 90 : 10), (byte)20, (byte)30, (byte)0);
                batch.Add(frames[f][i], Matrix4x4.CreateTranslation(i, f, 0f), colour);
                fresh.Add(frames[f][i], Matrix4x4.CreateTranslation(i, f, 0f), colour);
            }

            var (positions, normals, colours, indices) = batch.Contents(0);
            var expected = fresh.Contents(0);
            Assert.Equal(expected.Positions, positions);
            Assert.Equal(expected.Normals, normals);
            Assert.Equal(expected.Colors.Select(c => (c.R, c.G, c.B, c.A)), colours.Select(c => (c.R, c.G, c.B, c.A)));
            Assert.Equal(expected.Indices, indices);
            Assert.Equal(fresh.PartNumbers(0), batch.PartNumbers(0));
        }
    }

    [Fact]
    public unsafe void APartsMatricesGoToTheShaderAColumnAtATime()
    {
        // Stretched twice along x and moved, seen through no camera: its placing matrix is its own.
        var transform = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 4f, 5f);
        var into = stackalloc float[MeshBatch.VectorsPerPart * 4];

        MeshBatch.PartMatrices(transform, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity, into);

        var vectors = new ReadOnlySpan<float>(into, MeshBatch.VectorsPerPart * 4).ToArray();
        // Placing: x doubled (the first column), the move in the fourth, as GLSL's mat4 takes columns.
        Assert.Equal([2f, 0f, 0f, 0f], vectors[0..4]);
        Assert.Equal([0f, 1f, 0f, 0f], vectors[4..8]);
        Assert.Equal([3f, 4f, 5f, 1f], vectors[12..16]);
        // Normals: the inverse transpose halves x; a move does not turn them.
        Assert.Equal([0.5f, 0f, 0f], vectors[16..19]);
        Assert.Equal([0f, 1f, 0f], vectors[20..23]);
        Assert.Equal([0f, 0f, 1f], vectors[24..27]);
    }

    /// <summary>A part of <paramref name="count"/> vertices, one corner each, all facing up.</summary>
    private static UnitMesh Many(int count) => new(
        Enumerable.Range(0, count).Select(k => new Vector3(0f, k * 0.001f, 0f)).ToArray(),
        Enumerable.Repeat(Vector3.UnitY, count).ToArray(),
        Enumerable.Range(0, count - (count % 3)).Select(k => (ushort)k).ToArray());
}
