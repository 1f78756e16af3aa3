using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Core;

public class TransformTests : EngineTestBase
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 200, 300)]
    [InlineData(285, 90, 15)]
    public void EulerAnglesRoundTripInTheZeroTo360Range(float x, float y, float z)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.InRange(e.X, 0f, 359.999f);
        Assert.InRange(e.Y, 0f, 359.999f);
        Assert.InRange(e.Z, 0f, 359.999f);
        // Same rotation (angles may differ by an equivalent triple near the poles).
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), Rotations.Euler(e)) < 0.05f);
        if (x < 85 || x > 275) { Assert.Equal(x, e.X, 2); Assert.Equal(y, e.Y, 2); Assert.Equal(z, e.Z, 2); }
    }

    [Fact]
    public void NegativeAnglesReadBackWrapped()
    {
        var go = new GameObject("a");
        go.transform.eulerAngles = new Vector3(0, -90, 0);
        Assert.Equal(270f, go.transform.eulerAngles.Y, 3);
        go.transform.eulerAngles = new Vector3(0, 360, 0);
        Assert.Equal(0f, go.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void AxisConventionsMatchTheTrack()
    {
        // Yaw +90 turns forward (+Z) to +X; pitch +90 tips forward down.
        Near(Vectors.Right, Rotations.Euler(0, 90, 0).Rotate(Vectors.Forward));
        Near(Vectors.Down, Rotations.Euler(90, 0, 0).Rotate(Vectors.Forward));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Rotations.LookRotation(new Vector3(1, 0, 1)).Rotate(Vectors.Forward));
        Near(Vectors.Up, Rotations.LookRotation(new Vector3(3, 0, -2)).Rotate(Vectors.Up));
    }

    [Fact]
    public void WorldPoseAgreesWithTheMatrixForRootsAndChildrenAfterEveryChange()
    {
        // Roots answer without building their matrix: the answer must still be the matrix's, to the bit.
        var rng = new System.Random(5);
        float R() => (float)(rng.NextDouble() * 200 - 100);
        var root = new GameObject("root").transform;
        var child = new GameObject("child").transform;
        child.SetParent(root, false);
        child.localPosition = new Vector3(0.3f, 1.1f, -0.7f);
        for (int i = 0; i < 200; i++)
        {
            root.localPosition = new Vector3(R(), R(), R());
            if (i % 2 == 0) root.rotation = Rotations.Euler(R(), R(), R());
            if (i % 3 == 0) root.localScale = new Vector3(1 + i % 4, 1, 0.5f);
            Assert.Equal(root.localToWorldMatrix.Translation, root.position);
            Assert.Equal(child.localToWorldMatrix.Translation, child.position);
            Assert.Equal(root.localRotation, root.rotation);
            Assert.True(Rotations.Angle(root.rotation * child.localRotation, child.rotation) < 0.01f);
        }
        Near(root.TransformPoint(new Vector3(0.3f, 1.1f, -0.7f)), child.position);
    }

    [Fact]
    public void ParentingKeepsWorldPoseOrLocalPoseAsAsked()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Rotations.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);

        var a = new GameObject("a");
        a.transform.position = new Vector3(1, 2, 3);
        a.transform.SetParent(parent.transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.transform.position);

        var b = new GameObject("b");
        b.transform.position = new Vector3(0, 0, 1);
        b.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), b.transform.localPosition);
        // Local +Z of a parent turned 90° and scaled 2 lies 2 units along world +X.
        Near(new Vector3(12, 0, 0), b.transform.position);

        Near(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(parent.transform.TransformPoint(new Vector3(0, 0, 1))));
        parent.transform.position = new Vector3(0, 0, 0);
        Near(new Vector3(2, 0, 0), b.transform.position); // children follow
    }

    [Fact]
    public void ARootThatBecomesAChildLeavesTheRootListAndCannotParentItsAncestor()
    {
        var p = new GameObject("p");
        var c = new GameObject("c");
        c.transform.SetParent(p.transform);
        Assert.Single(SceneManager.activeScene.GetRootGameObjects());
        Assert.Throws<InvalidOperationException>(() => p.transform.SetParent(c.transform));
        c.transform.SetParent(null);
        Assert.Equal(2, SceneManager.activeScene.rootCount);
        Assert.Same(c.transform, p.transform.root == p.transform ? c.transform.root : null);
    }

    [Fact]
    public void ADeepChildFollowsEveryChangeAboveItAndItsVersionMovesWithThem()
    {
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform;
        var leaf = new GameObject("leaf").transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 1), leaf.position);

        // Two changes above before anything is read, then a read of the middle only, then one more change.
        int seen = leaf.version;
        root.position = new Vector3(5, 0, 0);
        root.rotation = Rotations.Euler(0, 90, 0);
        Assert.NotEqual(seen, leaf.version);
        Near(new Vector3(5, 0, 0), mid.position);
        seen = leaf.version;
        root.position = new Vector3(-2, 0, 0);
        Assert.NotEqual(seen, leaf.version);
        Near(new Vector3(-1, 0, 0), leaf.position);

        // A change below leaves the ancestors' versions alone; moving to a new parent is a change.
        int rootVersion = root.version;
        leaf.localPosition = new Vector3(0, 1, 0);
        Assert.Equal(rootVersion, root.version);
        seen = leaf.version;
        leaf.SetParent(null, true);
        Assert.NotEqual(seen, leaf.version);
        Near(new Vector3(-2, 1, 0), leaf.position);
    }

    [Fact]
    public void RotationReadAloneStaysInStepWithTheMatrixThroughChangesAtAnyLevel()
    {
        // Two equal chains get the same changes; one is read rotation first (no matrix), the other
        // matrix first. Every read must agree to the bit, whatever was read or changed before.
        var rng = new System.Random(11);
        Transform[] Chain(string n)
        {
            var t = new Transform[4];
            for (int i = 0; i < t.Length; i++)
            {
                t[i] = new GameObject(n + i).transform;
                if (i > 0) t[i].SetParent(t[i - 1], false);
            }
            return t;
        }
        var lazy = Chain("a");
        var full = Chain("b");
        for (int step = 0; step < 400; step++)
        {
            int level = rng.Next(4);
            var rot = Rotations.Euler(rng.Next(-180, 180), rng.Next(-180, 180), rng.Next(-180, 180));
            var pos = new Vector3(rng.Next(-9, 9), rng.Next(-9, 9), rng.Next(-9, 9));
            switch (rng.Next(3))
            {
                case 0: lazy[level].localRotation = full[level].localRotation = rot; break;
                case 1: lazy[level].rotation = rot; full[level].rotation = rot; break;
                default: lazy[level].localPosition = full[level].localPosition = pos; break;
            }
            int read = rng.Next(4);
            _ = full[read].localToWorldMatrix;
            Assert.Equal(full[read].rotation, lazy[read].rotation);
            if (rng.Next(3) == 0)
            {
                int at = rng.Next(4);
                Assert.Equal(full[at].position, lazy[at].position);
            }
        }
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(full[i].rotation, lazy[i].rotation);
            Assert.Equal(full[i].localToWorldMatrix, lazy[i].localToWorldMatrix);
        }
    }

    [Fact]
    public void ASetThatRepeatsThePoseStillCountsAsASetAndLeavesTheSubtreeInStep()
    {
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform;
        var leaf = new GameObject("leaf").transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        mid.localPosition = new Vector3(1, 0, 0);
        mid.localRotation = Rotations.Euler(0, 90, 0);
        leaf.localPosition = new Vector3(0, 0, 1);
        _ = leaf.localToWorldMatrix; // everything clean

        // The same bits again: watchers still see a set, and the leaf still follows later changes above.
        int seen = leaf.version;
        mid.localPosition = mid.localPosition;
        mid.localRotation = mid.localRotation;
        mid.SetLocalPositionAndRotation(mid.localPosition, mid.localRotation);
        Assert.NotEqual(seen, leaf.version);
        root.position = new Vector3(0, 2, 0);
        Near(new Vector3(2, 2, 0), leaf.position);

        // Values equal under == but not bit for bit are real changes: -0 is kept.
        leaf.localPosition = new Vector3(0, 0, 0);
        leaf.localPosition = new Vector3(-0f, 0, 0);
        Assert.True(float.IsNegative(leaf.localPosition.X));
        mid.localRotation = Quaternion.Identity;
        mid.localRotation = new Quaternion(-0f, 0, 0, 1);
        Assert.True(float.IsNegative(mid.localRotation.X));
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 0), leaf.localToWorldMatrix);
    }

    /// <summary>Transforms linked as <paramref name="parentOf"/> says (−1 for a root).</summary>
    static Transform[] Tree(int[] parentOf)
    {
        var t = new Transform[parentOf.Length];
        for (int i = 0; i < t.Length; i++)
        {
            t[i] = new GameObject("n" + i).transform;
            if (parentOf[i] >= 0) t[i].SetParent(t[parentOf[i]], false);
        }
        return t;
    }

    /// <summary>The world matrix of node <paramref name="i"/> worked out afresh from the local values.</summary>
    static Matrix4x4 WorldAfresh(Transform[] t, int[] parentOf, int i)
    {
        var local = Matrix4x4.CreateScale(t[i].localScale) * Matrix4x4.CreateFromQuaternion(t[i].localRotation) * Matrix4x4.CreateTranslation(t[i].localPosition);
        return parentOf[i] < 0 ? local : local * WorldAfresh(t, parentOf, parentOf[i]);
    }

    /// <summary>Node <paramref name="i"/> reads, to the bit, its rotation and matrix as worked out afresh (or just one of them).</summary>
    static void ReadsAfresh(Transform[] t, int[] parentOf, int i, bool rotationOnly, bool matrixOnly)
    {
        if (!matrixOnly) Assert.Equal(TurnAfresh(t, parentOf, i), t[i].rotation);
        if (!rotationOnly) Assert.Equal(WorldAfresh(t, parentOf, i), t[i].localToWorldMatrix);
    }

    static Quaternion TurnAfresh(Transform[] t, int[] parentOf, int i) =>
        parentOf[i] < 0 ? t[i].localRotation : Quaternion.Normalize(TurnAfresh(t, parentOf, parentOf[i]) * t[i].localRotation);

    [Fact]
    public void ATreeReadPieceByPieceAfterNestedSetsMatchesItsLocalPosesExactly()
    {
        // A root, two branches and their leaves: random sets at any level (moves and scales alone, turns,
        // both at once), random reads of rotations alone or of matrices, and every read checked against
        // the pose worked out afresh from the local values, to the bit.
        int[] parentOf = { -1, 0, 0, 1, 1, 2, 3 };
        var t = Tree(parentOf);

        var rng = new System.Random(5);
        for (int step = 0; step < 600; step++)
        {
            int at = rng.Next(t.Length);
            var pos = new Vector3(rng.Next(-9, 9), rng.Next(-9, 9), rng.Next(-9, 9)) * 0.5f;
            switch (rng.Next(5))
            {
                case 0: t[at].localPosition = pos; break;
                case 1: t[at].localScale = new Vector3(1 + rng.Next(3), 1, 0.5f * (1 + rng.Next(3))); break;
                case 2: t[at].localRotation = Rotations.Euler(rng.Next(-180, 180), rng.Next(-180, 180), 0); break;
                case 3: t[at].SetLocalPositionAndRotation(pos, t[at].localRotation); break;
                default: t[at].position = pos; break;
            }
            bool turn = rng.Next(2) == 0;
            ReadsAfresh(t, parentOf, rng.Next(t.Length), rotationOnly: turn, matrixOnly: !turn);
        }
        for (int i = 0; i < t.Length; i++) ReadsAfresh(t, parentOf, i, rotationOnly: false, matrixOnly: false);
    }

    [Fact]
    public void Subtrees_marked_ahead_read_their_pose_afresh_through_reads_sets_and_moves_to_a_new_parent()
    {
        // Marking below a node ahead of a change, reads of any node meanwhile (rotation alone or matrix),
        // sets at any level and children moved to another parent: every read matches the pose worked out
        // afresh from the local values, to the bit.
        var parentOf = new[] { -1, 0, 1, 2, 1, 0, 5 };
        var t = Tree(parentOf);
        bool Below(int i, int of) { for (int k = i; k >= 0; k = parentOf[k]) if (k == of) return true; return false; }

        var rng = new System.Random(17);
        for (int step = 0; step < 2000; step++)
        {
            int at = rng.Next(t.Length);
            var pos = new Vector3(rng.Next(-9, 9), rng.Next(-9, 9), rng.Next(-9, 9)) * 0.5f;
            switch (rng.Next(6))
            {
                case 0: case 1: t[at].MarkBelow(); break;
                case 2: t[at].localPosition = pos; break;
                case 3: t[at].localRotation = Rotations.Euler(rng.Next(-180, 180), rng.Next(-180, 180), 0); break;
                case 4: t[at].position += pos; break;
                default:
                    int to = rng.Next(t.Length);
                    if (at == 0 || Below(to, at)) break;
                    t[at].SetParent(t[to], false);
                    parentOf[at] = to;
                    break;
            }
            for (int r = rng.Next(3); r > 0; r--)
            {
                bool turn = rng.Next(2) == 0;
                ReadsAfresh(t, parentOf, rng.Next(t.Length), rotationOnly: turn, matrixOnly: !turn);
            }
        }
        for (int i = 0; i < t.Length; i++) ReadsAfresh(t, parentOf, i, rotationOnly: false, matrixOnly: false);
    }
}
