using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

// stand-in until the enemy brains land: only what enemy guns call.
public sealed class NPCScript : Behaviour
{
    public bool canBeTargeted = true;
    public bool isTargeted;
    public bool isDead;

    public void StartPanicAfraid() => isTargeted = true;

    public void StopPanicAfraid() => isTargeted = false;

    public void OutOfAim() => StopPanicAfraid();

    public void RunToSafePoint()
    {
        canBeTargeted = false;
        StopPanicAfraid();
    }

    public void GetHit(int damage, bool showBlood)
    {
        if (GetComponent<HealthManager>() is { } hm) hm.health -= damage;
    }
}
