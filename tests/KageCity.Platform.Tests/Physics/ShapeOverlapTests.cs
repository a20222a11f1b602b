/*
 * Checks that the trigger test in ShapeOverlap gives the same yes or no as its general convex test
 * on random shapes in random poses. A trial moves both objects, runs one step so that the shapes
 * follow, and takes the general answer first; NearTouching then drops pairs too close to first
 * touch for the comparison to be fair. What is left is counted, so that both answers are well
 * represented.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;
using static KageCity.Platform.Tests.Physics.RandomShapes;

namespace KageCity.Platform.Tests.Physics;

public class ShapeOverlapTests
{
    [Theory]
    [InlineData("sphere", "sphere")]
    [InlineData("sphere", "box")]
    [InlineData("box", "box")]
    [InlineData("sphere", "capsule")]
    [InlineData("capsule", "capsule")]
    public void Closed_form_trigger_tests_agree_with_the_general_convex_test(string firstKind, string secondKind)
    {
        using var scene = new PhysicsScene();
        var random = new Random(1234);
        var first = Shape(scene, "First", firstKind, random);
        var second = Shape(scene, "Second", secondKind, random);
        var tested = 0;
        var overlapping = 0;

        for (var trial = 0; trial < 300; trial++)
        {
            first.Transform.SetPositionAndRotation(Vector3.Zero, RandomTurn(random));
            var offset = new Vector3(Next(random, -1, 1), Next(random, -1, 1), Next(random, -1, 1)) * 1.6f;
            second.Transform.SetPositionAndRotation(offset, RandomTurn(random));
            scene.Engine.Frame(Clock.PhysicsStep);
            var a = first.GetComponent<Collider>()!.Shape!;
            var b = second.GetComponent<Collider>()!.Shape!;
            var general = ShapeOverlap.General(a, b);
            // NearTouching moves the second object and puts it back before it returns false, so
            // the test below sees the pose that the general answer was given for.
            if (NearTouching(scene, second, offset, general, a)) continue;

            Assert.True(general == ShapeOverlap.Test(a, b), $"trial {trial}: {firstKind} and {secondKind} at {offset}");
            tested++;
            if (general) overlapping++;
        }

        // Enough cases on both sides of the question to mean something.
        Assert.InRange(overlapping, 30, tested - 30);
    }

    /// <summary>
    /// Shifts the second object 3% nearer and 3% further, and calls the pair close when either
    /// changes the general answer: an offset of 1 m is tried at 0.97 and 1.03. When it returns true
    /// the object stays shifted, which is harmless because the caller skips to the next trial and
    /// places it anew.
    /// </summary>
    private static bool NearTouching(PhysicsScene scene, SceneObject second, Vector3 offset, bool general, ColliderShape a)
    {
        foreach (var nudge in new[] { 0.97f, 1.03f })
        {
            second.Transform.Position = offset * nudge;
            scene.Engine.Frame(Clock.PhysicsStep);
            var nudged = ShapeOverlap.General(a, second.GetComponent<Collider>()!.Shape!);
            if (nudged != general) return true;
        }
        second.Transform.Position = offset;
        scene.Engine.Frame(Clock.PhysicsStep);
        return false;
    }

    private static SceneObject Shape(PhysicsScene scene, string name, string kind, Random random) =>
        RandomShape(scene, name, kind, random, largestRadius: 0.8f, smallestSide: 0.2f);
}
