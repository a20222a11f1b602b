/*
 * Checks that the look and the gun whose numbers are stored in the preferences are the ones the
 * player ends up wearing and holding. Each test opens the small level below through Open, which
 * stores both numbers before the level loads, and then reads the outcome from the scene: which
 * look is active, where its clothes hang, how the chest mesh is scaled and which gun is on. The
 * opened level is kept in a field so that Dispose can end it after the test.
 */
using System.Numerics;
using KageCity.Game.Level;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;
using KageCity.Platform.Rendering;
using KageCity.Tests;

namespace KageCity.Game.Tests.Frontend;

/// <summary>A level with a player whose body is a humanoid rig beside the looks and the guns chosen in the menu.</summary>
public sealed class PlayerChoiceTests : IDisposable
{
    /// <summary>
    /// The stored numbers are positions in the two lists here: character 0 is Plain and 1 is Broad,
    /// gun 0 is Pistol and 1 is Rifle. Looks and guns start inactive, so one found active was
    /// switched on by the running level.
    /// </summary>
    private const string Level = """
        objects:
          - name: Player
            tag: Player
            children:
              - name: Body
                transform: { position: [0, -1, 0] }
                components: [ HumanoidRig ]
              - name: Choices
                components:
                  - CharacterLookUpdate: { characterLooks: [Player/Choices/Plain, Player/Choices/Broad] }
                children:
                  - name: Plain
                    active: false
                    components:
                      - CharacterLook: { ShirtColour: "#203050", Clothes: [ { Joint: Head, Item: Player/Choices/Plain/Band } ] }
                    children:
                      - { name: Band, transform: { position: [0, 0.16, 0] }, components: [ { MeshRenderer: { Shape: Cylinder } } ] }
                  - name: Broad
                    active: false
                    components:
                      - CharacterLook: { ShirtColour: "#c03060", Broadness: 1.5, Bulk: 1.2, Bald: true, Clothes: [ { Joint: Chest, Item: Player/Choices/Broad/Vest } ] }
                    children:
                      - { name: Vest, components: [ { MeshRenderer: { Shape: Box } } ] }
                  - name: Gun
                    components:
                      - WornOnJoint: { Joint: RightHand }
                      - GunPref: { guns: [Player/Choices/Gun/Pistol, Player/Choices/Gun/Rifle] }
                    children:
                      - { name: Pistol, active: false, components: [ { MeshRenderer: { Shape: Box } } ] }
                      - { name: Rifle, active: false, components: [ { MeshRenderer: { Shape: Box } } ] }
        """;

    /// <summary>
    /// Stays null until a test calls Open, which is why Dispose allows for null.
    /// </summary>
    private ChoiceLevel? level;

    private sealed class ChoiceLevel : HeadlessFixture
    {
        public ChoiceLevel(int characterId, int gunId) : base("choice")
        {
            WriteContent(new[] { ("level", Level) });
            Start(ContentFolder);
            // The engine has to be started to have a store, and the store has to be filled before
            // the level is loaded, or the level's components would start without the numbers under
            // test.
            var store = Engine.GetSystem<PreferencesStore>();
            store.SetInt(PrefKeys.CharacterId, characterId);
            store.SetInt(PrefKeys.GunId, gunId);
            Engine.LoadImmediately(0);
            Frames(2);
        }
    }

    private Engine Open(int characterId, int gunId)
    {
        level = new ChoiceLevel(characterId, gunId);
        return level.Engine;
    }

    public void Dispose() => level?.Dispose();

    private static HumanoidRig Rig(Engine e) => e.FindPath("Player/Body")!.GetComponent<HumanoidRig>()!;

    /// <summary>
    /// The scale is read from the mesh below the chest joint, not from the joint itself.
    /// </summary>
    private static Vector3 ChestMeshScale(Engine e) => Rig(e).Joint(HumanoidJoint.Chest).Find(HumanoidRig.MeshName)!.LocalScale;

    [Theory]
    [InlineData(0, "Plain", "#203050", "Band", HumanoidJoint.Head)]
    [InlineData(1, "Broad", "#c03060", "Vest", HumanoidJoint.Chest)]
    public void The_chosen_character_dresses_the_players_rig_in_its_colours_and_clothes(int id, string look, string shirt, string garment, HumanoidJoint joint)
    {
        var e = Open(id, 0);
        var rig = Rig(e);

        Assert.True(e.FindPath($"Player/Choices/{look}")!.ActiveSelf);
        // Exactly one of the two looks may be active, so a second look left on fails here.
        Assert.Single(new[] { "Plain", "Broad" }, name => e.FindPath($"Player/Choices/{name}")!.ActiveSelf);
        Assert.True(Colour.TryParseHex(shirt, out var colour));
        Assert.Equal(colour, rig.ShirtColour);
        Assert.Equal(colour, rig.Joint(HumanoidJoint.Chest).Find(HumanoidRig.MeshName)!.SceneObject.GetComponent<MeshRenderer>()!.Colour);
        // The garment is authored under its look, so finding it directly under the joint shows
        // that it was moved there.
        var worn = rig.Joint(joint).Find(garment)!;
        Assert.True(worn.SceneObject.GetComponent<MeshRenderer>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_broad_look_widens_the_body_and_hides_the_hair_and_taking_it_off_gives_both_back()
    {
        var e = Open(0, 0);
        // Measured while Plain is on; Plain sets no broadness or bulk, so this serves as the
        // unscaled size.
        var plain = ChestMeshScale(e);
        var hair = Rig(e).Joint(HumanoidJoint.Head).Find(HumanoidRig.HairName)!.SceneObject.GetComponent<MeshRenderer>()!;
        var broad = e.FindPath("Player/Choices/Broad")!;
        // With Plain off, the changes in the loop come from Broad alone.
        e.FindPath("Player/Choices/Plain")!.SetActive(false);

        // Repeating shows that nothing builds up: a factor applied to an already widened chest
        // would give 1.5 * 1.5 = 2.25 times the width in the second round.
        for (var i = 0; i < 3; i++)
        {
            broad.SetActive(true);
            Assert.Equal(plain.X * 1.5f, ChestMeshScale(e).X, 4);
            Assert.Equal(plain.Z * 1.2f, ChestMeshScale(e).Z, 4);
            Assert.False(hair.Enabled);
            broad.SetActive(false);
            Assert.Equal(plain.X, ChestMeshScale(e).X, 4);
            Assert.True(hair.Enabled);
            // The vest must return to its look when taken off, or the next round would have
            // nothing to put on.
            Assert.Equal(broad.Transform, broad.Transform.Find("Vest")!.Parent);
        }
    }

    [Theory]
    [InlineData(0, "Pistol")]
    [InlineData(1, "Rifle")]
    public void The_chosen_gun_is_in_the_players_right_hand(int id, string gun)
    {
        var e = Open(0, id);

        var hand = Rig(e).Joint(HumanoidJoint.RightHand);
        // Gun is authored under Choices; its WornOnJoint names the right hand, and there it is
        // looked up.
        var holder = hand.Find("Gun")!;
        Assert.True(holder.Find(gun)!.SceneObject.ActiveInHierarchy);
        Assert.Single(holder.Children, c => c.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Choices_the_level_does_not_have_show_nothing()
    {
        // Both lists hold two entries, so 7 and 9 lie past their ends and must not fall back to
        // the first or last entry.
        var e = Open(7, 9);

        Assert.All(new[] { "Player/Choices/Plain", "Player/Choices/Broad" }, path => Assert.False(e.FindPath(path)!.ActiveSelf));
        Assert.All(Rig(e).Joint(HumanoidJoint.RightHand).Find("Gun")!.Children, c => Assert.False(c.SceneObject.ActiveSelf));
    }
}
