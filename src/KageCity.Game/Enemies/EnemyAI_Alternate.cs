using KageCity.Platform.Core;
using KageCity.Platform.Navigation;

namespace KageCity.Game.Enemies;

// stand-in until the enemy brains land: only what vision and enemy guns call, with the partner rule.
public sealed class EnemyAI_Alternate : Behaviour
{
    public enum ATTACK_TYPE { HandToHand = 0, MeleeWeapon = 1, RangedWeapon = 2 }

    public enum AlertPartnersAfter { Killed = 0, PlayerDetected = 1, Both = 2, None = 3 }

    public bool playerDetected;
    public bool isDead;
    public ATTACK_TYPE Current_Attack_Type = ATTACK_TYPE.HandToHand;
    public NavigationAgent? nma;
    public SceneObject[] partners = Array.Empty<SceneObject>();
    public AlertPartnersAfter alertPartnersAfter = AlertPartnersAfter.None;
    public bool partnersAlerted;

    protected override void OnStart() => nma = GetComponent<NavigationAgent>();

    public void PlayerDetected()
    {
        if (isDead) return;
        playerDetected = true;
        if (!partnersAlerted) AlertPartners();
    }

    public void RunToPoint(Transform target)
    {
        if (GetComponent<SteeringComponent>() is { } steering) steering.Target = target;
    }

    public void AlertPartners()
    {
        if (alertPartnersAfter is not (AlertPartnersAfter.PlayerDetected or AlertPartnersAfter.Both)) return;
        partnersAlerted = true;
        foreach (var partner in partners) partner?.GetComponent<EnemyAI_Alternate>()?.PlayerDetected();
    }
}
