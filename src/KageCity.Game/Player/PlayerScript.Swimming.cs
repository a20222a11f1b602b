namespace KageCity.Game.Player;

/// <summary>Swimming, blocked areas and crates: the entry points their zones and controls call.</summary>
public sealed partial class PlayerScript
{
    // Swimming and crate carrying come with the water and the crates; until then these do nothing.
    public void DynamicActionButton() { }

    public void CratePickDrop(bool isPicked) { }

    public void SetSwimTo1() { }

    public void SetSwimTo0() { }
}
