/*
 * Checks how a child's placement is derived from its parent's scale, rotation and position, and
 * that setting a world position is turned back into the matching local one. The single test works
 * through one parent and child with numbers that can be followed by hand.
 */
using System.Numerics;
using Engine.Frame;
using Engine.Objects;
using Engine.Tests.Frame;

namespace Engine.Tests.Objects;

[Collection(EngineLoopCollection.Name)]
public sealed class TransformTests
{
    [Fact]
    public void ChildPlacementComposesScaleTurnAndShiftAndWorldPositionRoundTrips()
    {
        using var run = new HeadlessRunner();
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The parent applies scale, then turn, then shift: (1, 0) becomes (2, 0), then (0, 2),
        // then (10, 2).
        var world = child.Transform.Position;
        Assert.Equal(10f, world.X, 4);
        Assert.Equal(2f, world.Y, 4); // +90 degrees turns +x towards +y, downward on screen
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);
        Assert.Equal(90f, child.Transform.Rotation);

        // The setter undoes those steps in reverse: (4, 6) less (10, 0) is (-6, 6), turned back by
        // 90 degrees (6, 6), halved (3, 3).
        child.Transform.Position = new Vector3(4, 6, 0);
        var local = child.Transform.LocalPosition;
        Assert.Equal(3f, local.X, 4);
        Assert.Equal(3f, local.Y, 4);
        Assert.Equal(4f, child.Transform.Position.X, 4);
        Assert.Equal(6f, child.Transform.Position.Y, 4);
    }
}
