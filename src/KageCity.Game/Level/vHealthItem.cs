using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;
using KageCity.Platform.UI;

namespace KageCity.Game.Level;

/// <summary>
/// A vendor point that sells a health drink or a pack of lock picks for cash. This is the part that a
/// purchase uses: the offer, the payment's targets and the re-arming after a sale. Showing the offer
/// when the player walks in and clearing it when they leave come with the zones and pickups.
/// </summary>
public sealed class vHealthItem : Behaviour
{
    public enum ItemType
    {
        Drink_Item = -1,
        Eat_Item = 0,
        Drug_Injection = 1,
        LockPick = 2,
    }

    /// <summary>Health a drink adds, or lock picks in a pack.</summary>
    public float value;
    public ItemType Item_Type = ItemType.Drink_Item;
    public float item_cost;

    /// <summary>The HUD whose health bar a drink refreshes.</summary>
    public SceneObject? hud;

    /// <summary>Its click calls UseItem of the GameManager (scene wiring).</summary>
    public Button? buyButton;
    public Text? buyText;
    public GameManager? gm;

    /// <summary>Fired after every drink bought here.</summary>
    public SceneEvent ThisBought = new();

    /// <summary>Fired when the level's drink count reaches noOfBought.</summary>
    public SceneEvent NoOfBought = new();
    public int noOfBought;

    /// <summary>The volume the player walks into; switched off for a moment after each sale.</summary>
    public Collider? TriggerVolume => GetComponent<Collider>();

    /// <summary>Played on a sale.</summary>
    public AudioSource? Sound => GetComponent<AudioSource>();

    protected override void OnStart() => gm = SceneObject.Find(LevelNames.GameManager)?.GetComponent<GameManager>();

    /// <summary>Switches the trigger volume back on, a second after a sale.</summary>
    public void ActivateItemUse()
    {
        if (TriggerVolume is { } volume) volume.Enabled = true;
    }
}
