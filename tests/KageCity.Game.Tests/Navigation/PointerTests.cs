/*
 * Checks which objective the ArrowFollow pointer faces as its shared index moves on. The
 * Objectives scene puts the pointer at the origin's vertical with targets to the east, north and
 * west, so each index has its own axis direction that AssertFacing can tell apart.
 * ArrowFollow.index is static and outlives a single pointer, which is why the last test checks
 * that a starting pointer resets it.
 */
using System.Numerics;
using KageCity.Game.Navigation;
using KageCity.Game.Tests.Level;

namespace KageCity.Game.Tests.Navigation;

public sealed class PointerTests
{
    private const string Objectives = """
          - name: Pointer
            transform: { position: [0, 2, 0] }
            components: [ { ArrowFollow: { target: [East, North, West] } } ]
          - { name: East, transform: { position: [10, 5, 0] } }
          - { name: North, transform: { position: [0, 0, 10] } }
          - { name: West, transform: { position: [-10, 0, 0] } }
        """;

    private static Vector3 Facing(LevelFixture level) => level.Object("Pointer").Transform.Forward;

    private static void AssertFacing(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"facing {actual}, expected {expected}");

    [Fact]
    public void The_pointer_turns_about_the_vertical_only_and_keeps_its_direction_when_the_objective_is_cleared()
    {
        using var level = new LevelFixture(extraObjects: Objectives);
        level.Frames(2);
        // East stands at height 5 and the pointer at 2, yet the facing has no vertical part.
        AssertFacing(Vector3.UnitX, Facing(level));

        level.Object("Pointer").GetComponent<ArrowFollow>()!.disableArrow();
        // If the pointer still tracked East, this move would turn it to face -Z.
        level.Put("East", 0f, 0f, -10f);

        AssertFacing(Vector3.UnitX, Facing(level));
        Assert.Equal(0, ArrowFollow.index);
    }

    [Fact]
    public void After_two_zone_completions_the_pointer_shows_the_third_objective_and_stays_on_it_after_more()
    {
        using var level = new LevelFixture(extraObjects: Objectives + "\n" + """
              - template: templates/zones/delivery_zone.yaml
                name: ZoneA
                transform: { position: [0, 0, 20] }
              - template: templates/zones/delivery_zone.yaml
                name: ZoneB
                transform: { position: [20, 0, 20] }
              - name: D_crate
                transform: { position: [40, 0.5, 40] }
                components: [ BoxCollider, { Rigidbody: { IsKinematic: true } } ]
            """);

        // The crate is put on ZoneA's position, which moves the pointer from East to North; ZoneB
        // then moves it on to West.
        level.Put("D_crate", 0f, 0.5f, 20f);
        AssertFacing(Vector3.UnitZ, Facing(level));
        level.Put("D_crate", 20f, 0.5f, 20f);
        AssertFacing(-Vector3.UnitX, Facing(level));

        level.Object("Pointer").GetComponent<ArrowFollow>()!.arrowSet();
        level.Frames(2);
        // The index runs to 3, past the last valid position 2, and the pointer must go on facing
        // West.
        Assert.Equal(3, ArrowFollow.index);
        AssertFacing(-Vector3.UnitX, Facing(level));
    }

    [Fact]
    public void A_pointer_starting_sets_the_shared_objective_back_to_the_first()
    {
        using var level = new LevelFixture(extraObjects: Objectives);
        // A value other than 0 is needed here, or the reset could not be seen.
        ArrowFollow.index = 2;

        level.Object("Pointer").SetActive(false);
        var copy = KageCity.Platform.Core.SceneObject.Instantiate(level.Object("Pointer"));
        // Activating the copy gives the scene a newly starting pointer while the first one stays
        // inactive.
        copy.SetActive(true);
        level.Frames(2);

        Assert.Equal(0, ArrowFollow.index);
    }
}
