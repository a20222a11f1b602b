using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;
using KageCity.Platform.UI;

namespace KageCity.Game.Level;

/// <summary>
/// A vendor point that sells a health drink or a pack of lock picks for cash. Walking in shows the offer,
/// decided once on arrival: the buy button with its price, or why there is nothing to buy. Only an offer
/// the wallet covers becomes the GameManager's current item, which its buy button then pays for.
/// Walking out takes the offer away.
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

    public const string FullHealthText = "Your health is already full !";
    public const string DrinkLabel = "Buy Drink for ";
    public const string LockPickLabel = "Buy LockPick for ";

    protected override void OnStart() => gm = SceneObject.Find(LevelNames.GameManager)?.GetComponent<GameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(LevelTags.Player)) return;
        switch (Item_Type)
        {
            case ItemType.Drink_Item:
                buyButton?.SceneObject.SetActive(true);
                // Health past the maximum (drinks have no cap) is full too: such a drink would not be sold.
                if (other.GetComponentInParent<ThirdPersonController>() is { } health && health.currentHealth >= health.maxHealth)
                {
                    Refuse(FullHealthText);
                }
                else
                {
                    Offer(DrinkLabel);
                }
                break;
            case ItemType.LockPick:
                buyButton?.SceneObject.SetActive(true);
                Offer(LockPickLabel);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(LevelTags.Player) || Item_Type is not (ItemType.Drink_Item or ItemType.LockPick)) return;
        buyButton?.SceneObject.SetActive(false);
        if (buyText is not null) buyText.Value = "";
        if (gm is not null) gm.currentItem = null;
    }

    private void Offer(string label)
    {
        var price = HudFormats.Cash(item_cost);
        if (gm is null || gm.cashEarned < item_cost)
        {
            Refuse("Need " + price + " to buy");
            return;
        }
        if (buyText is not null) buyText.Value = label + price;
        if (buyButton is not null) buyButton.Interactable = true;
        gm.currentItem = this;
    }

    private void Refuse(string reason)
    {
        if (buyText is not null) buyText.Value = reason;
        if (buyButton is not null) buyButton.Interactable = false;
    }

    /// <summary>Switches the trigger volume back on, a second after a sale.</summary>
    public void ActivateItemUse()
    {
        if (TriggerVolume is { } volume) volume.Enabled = true;
    }
}
