using System.Numerics;

namespace Glintwhistle.Engine.Tests;

public class TransformTests
{
    public enum Change { MoveHolder, TurnHolder, ScaleHolder, MoveAboveHolder, ReparentHolder }

    // A child of a holder at the origin reads its world values straight off its local ones; once
    // the holder (or anything above it) leaves the origin, the child must follow it again.
    [Theory]
    [InlineData(Change.MoveHolder)]
    [InlineData(Change.TurnHolder)]
    [InlineData(Change.ScaleHolder)]
    [InlineData(Change.MoveAboveHolder)]
    [InlineData(Change.ReparentHolder)]
    public void A_child_of_a_holder_at_the_origin_follows_the_holder_once_it_moves(Change change)
    {
        using var host = new HeadlessHost();
        var top = new GameObject("top").transform;
        var holder = GameObject.Create("holder", top).transform;
        var mover = GameObject.Create("mover", holder).transform;
        var moved = new GameObject("elsewhere").transform;
        moved.position = new Vector3(0, 0, -6);

        var at = new Vector3(1, 2, 3);
        var facing = Rotation.Euler(0, 30, 0);
        mover.SetPositionAndRotation(at, facing);
        mover.localScale = new Vector3(1, 2, 0.5f);
        // A point of the mover's own space (a car's front wheels), read before its matrix is built.
        var wheels = new Vector3(0.5f, 1, 3);
        var wheelsAt = mover.TransformPoint(wheels);
        AssertClose(Vector3.Transform(wheels, mover.localToWorldMatrix), wheelsAt);
        Assert.Equal(at, mover.position);
        Assert.Equal(at, mover.localPosition);
        AssertClose(facing, mover.rotation);

        switch (change)
        {
            case Change.MoveHolder: holder.position = new Vector3(10, 0, 0); break;
            case Change.TurnHolder: holder.rotation = Rotation.Euler(0, 90, 0); break;
            case Change.ScaleHolder: holder.localScale = new Vector3(2, 2, 2); break;
            case Change.MoveAboveHolder: top.position = new Vector3(0, 5, 0); break;
            case Change.ReparentHolder: holder.SetParent(moved, worldPositionStays: false); break;
        }

        // The child is read before anything looks at the holder again.
        wheelsAt = mover.TransformPoint(wheels);
        var position = mover.position;
        var rotation = mover.rotation;
        var world = holder.localToWorldMatrix;
        AssertClose(Vector3.Transform(at, world), position);
        AssertClose(Quaternion.Normalize(holder.rotation * facing), rotation);
        AssertClose(Vector3.Transform(at, world), mover.localToWorldMatrix.Translation);
        AssertClose(Vector3.Transform(wheels, mover.localToWorldMatrix), wheelsAt);

        // Placed in the world again, the child's local place is worked out through the holder.
        var target = new Vector3(-4, 1, 7);
        mover.position = target;
        AssertClose(target, mover.position);
        AssertClose(Vector3.Transform(target, holder.worldToLocalMatrix), mover.localPosition);
        mover.rotation = facing;
        AssertClose(facing, mover.rotation);

        // Back at the origin, unturned and unscaled, the holder hands its children their local values again.
        holder.SetParent(null, worldPositionStays: false);
        holder.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        holder.localScale = Vector3.One;
        AssertClose(mover.localPosition, mover.position);
    }

    public enum Turn { Facing, Parent, AboveParent, Itself, Reparented, RootParent }

    // A board turned to the same world rotation every frame is written only when something it
    // depends on changed; whatever changed, it ends up facing as asked.
    [Theory]
    [InlineData(Turn.Facing)]
    [InlineData(Turn.Parent)]
    [InlineData(Turn.AboveParent)]
    [InlineData(Turn.Itself)]
    [InlineData(Turn.Reparented)]
    [InlineData(Turn.RootParent)]
    public void A_steady_rotation_faces_as_asked_whatever_turned_since(Turn turn)
    {
        using var host = new HeadlessHost();
        var top = new GameObject("top").transform;
        top.position = new Vector3(3, 0, 0);
        var point = GameObject.Create("point", top).transform;
        point.localRotation = Rotation.Euler(0, 40, 0);
        var board = GameObject.Create("board", point).transform;
        var other = new GameObject("other").transform;
        other.rotation = Rotation.Euler(0, -70, 0);
        if (turn == Turn.RootParent)
        {
            // Moved after its children were made: a root the board turns under that nothing has brought up to date.
            board.SetParent(top, worldPositionStays: false);
            top.position = new Vector3(4, 0, 0);
        }
        var facing = new SteadyRotation();
        var wanted = Rotation.Euler(35, 10, 0);
        facing.Turn(board, wanted);
        int version = board.version;
        facing.Turn(board, wanted);
        Assert.Equal(version, board.version);   // nothing changed: nothing written
        // Nothing reads the board before the change, so what is above it may still be out of date when it turns.

        switch (turn)
        {
            case Turn.Facing: wanted = Rotation.Euler(20, -15, 0); break;
            case Turn.Parent: point.localRotation = Rotation.Euler(0, 100, 0); break;
            case Turn.AboveParent: top.rotation = Rotation.Euler(0, 0, 30); break;
            case Turn.Itself: board.localRotation = Quaternion.Identity; break;
            case Turn.Reparented: board.SetParent(other, worldPositionStays: false); break;
            case Turn.RootParent: top.rotation = Rotation.Euler(0, 0, 30); break;
        }
        facing.Turn(board, wanted);
        AssertClose(wanted, board.rotation);
    }

    static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    static void AssertClose(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");
}
