/*
 * Checks that a delivery zone counts the crates inside it, fires its events when the required
 * number is reached, and moves the guidance on. Yard writes scene data that LevelFixture appends
 * to its level, and the tests then move crates with Put, which also runs the frames the zone needs
 * to notice them. The results are read from the zone's crate list, from a Counter wired to its
 * events, from the shown route legs and from ArrowFollow.index, which is static and so not tied to
 * one pointer object.
 */
using KageCity.Game.Level;
using KageCity.Game.Navigation;
using KageCity.Platform.Core;

namespace KageCity.Game.Tests.Level;

/// <summary>A delivery zone needing two crates, with the route and the pointer it moves on.</summary>
public sealed class DeliveryZoneTests
{
    // Crates wait 20 m east of the zone; the route has three legs and the pointer three objectives.
    private static string Yard(string crateName = "D_crate") => $$"""
          - template: templates/zones/delivery_zone.yaml
            name: Delivery
            components:
              - DynamicObjectsZone:
                  Requiredcrates: 2
                  TriggerEnterEvents:
                    - { target: Delivered, component: Counter, method: Add }
          - name: Delivered
            components: [ Counter ]
          - name: {{crateName}}1
            transform: { position: [20, 0.5, 0] }
            components: [ { BoxCollider: { Size: [0.8, 0.8, 0.8] } }, { Rigidbody: { IsKinematic: true } } ]
          - name: {{crateName}}2
            transform: { position: [22, 0.5, 0] }
            components: [ { BoxCollider: { Size: [0.8, 0.8, 0.8] } }, { Rigidbody: { IsKinematic: true } } ]
          - name: Route
            components: [ { ArrowPath: { Path: [LegA, LegB, LegC] } } ]
          - { name: LegA, active: false }
          - { name: LegB, active: false }
          - { name: LegC, active: false }
          - name: Pointer
            components: [ { ArrowFollow: { target: [Delivery, Delivered, Route] } } ]
        """;

    /// <summary>
    /// The zone's TriggerEnterEvents call Add on this Counter, so its count is the number of times
    /// the zone has fired.
    /// </summary>
    private static int Fired(LevelFixture level) => level.Object("Delivered").GetComponent<Counter>()!.Count;

    [Fact]
    public void The_second_crate_fires_the_zone_and_a_crate_taken_out_and_put_back_fires_it_again()
    {
        using var level = new LevelFixture(extraObjects: Yard());
        var zone = level.Object("Delivery").GetComponent<DynamicObjectsZone>()!;

        // One crate of the required two is counted but fires nothing, so the route and the pointer
        // stay at their first entry.
        level.Put("D_crate1", 0.5f, 0.5f, 0f);
        Assert.Equal((1, 0, 0), (zone.crates.Count, Fired(level), ArrowFollow.index));

        level.Put("D_crate2", -0.5f, 0.5f, 0f);
        Assert.Equal((2, 1, 1), (zone.crates.Count, Fired(level), ArrowFollow.index));
        Assert.Equal((false, true), (level.Shown("LegA"), level.Shown("LegB")));

        // Taking a crate out lowers the zone's count to 1 but leaves the fired count at 1, as
        // leaving is no delivery.
        level.Put("D_crate2", 20f, 0.5f, 0f);
        Assert.Equal((1, 1), (zone.crates.Count, Fired(level)));
        Assert.Contains(level.Engine.Log.Snapshot(), line => line.Text == "Remove Crates");

        // Reaching two again is a new delivery: the fired count and the pointer go from 1 to 2,
        // and the route goes from LegB to LegC.
        level.Put("D_crate2", -0.5f, 0.5f, 0f);
        Assert.Equal((2, 2, 2), (zone.crates.Count, Fired(level), ArrowFollow.index));
        Assert.Equal((false, true), (level.Shown("LegB"), level.Shown("LegC")));
    }

    /// <summary>
    /// The names become Crate1, box_D1 and d_box1: no D, a D without an underscore after it, and
    /// the right pattern in the wrong case. The player is put in the zone as well and must not
    /// count either.
    /// </summary>
    [Theory]
    [InlineData("Crate")]
    [InlineData("box_D")]
    [InlineData("d_box")]
    public void A_collider_named_without_the_dynamic_mark_changes_nothing(string name)
    {
        using var level = new LevelFixture(extraObjects: Yard(crateName: name));

        level.Put(name + "1", 0.5f, 0.5f, 0f);
        level.Put(name + "2", -0.5f, 0.5f, 0f);
        level.Put("Player", 0f, 1f, 0f);

        Assert.Empty(level.Object("Delivery").GetComponent<DynamicObjectsZone>()!.crates);
        Assert.Equal(0, Fired(level));
        Assert.Equal(0, ArrowFollow.index);
        Assert.True(level.Shown("LegA"));
    }

    [Fact]
    public void Past_the_last_leg_and_objective_the_guidance_stays_on_the_last_one()
    {
        using var level = new LevelFixture(extraObjects: Yard());
        var route = level.Object("Route").GetComponent<ArrowPath>()!;

        // Four steps over three legs would reach 4 without a limit; the route's index has to stop
        // at 2, the last leg.
        for (var i = 0; i < 4; i++) route.NextPath();
        ArrowFollow.index = 7;
        level.Frames(2);

        Assert.Equal(2, route.index);
        Assert.Equal((false, false, true), (level.Shown("LegA"), level.Shown("LegB"), level.Shown("LegC")));
        route.DisableCurrent();
        Assert.False(level.Shown("LegC"));
    }
}
