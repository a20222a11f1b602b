namespace KageCity.Platform.Packages;

/// <summary>
/// What a body offers the controller's fists and feet: a blow that its hit boxes land on a collider of the
/// body's own object is handed to the first component there that takes it. Bodies without one (civilians,
/// scenery, loose crates) are struck through without harm.
/// </summary>
public interface IMeleeHitIntake
{
    void GetHit(int damage, bool showBlood);
}
