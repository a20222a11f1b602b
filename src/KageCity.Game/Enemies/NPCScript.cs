using System.Collections;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

// stand-in until the enemies land
/// <summary>A civilian: here only its hit intake and re-hit pause.</summary>
public sealed class NPCScript : Behaviour
{
    public bool isDead;
    public bool canBeHit = true;

    public void GetHit(int damage, bool showBlood)
    {
        var animator = GetComponent<AnimationController>();
        animator?.SetTrigger("GetHit");
        var hm = GetComponent<HealthManager>();
        if (hm is null) return;
        if (hm.health > 0) hm.health -= damage;
        if (hm.health > 0 || isDead) return;
        isDead = true;
        SceneObject.Tag = SceneObject.Untagged;
        animator?.SetBool("Dead", true);
    }

    public void CallGetHitFromAnimator() => GetHit(1000, false);

    public void SetCanBeHit()
    {
        canBeHit = false;
        StartSequence(nameof(CanBeHit));
    }

    public IEnumerator CanBeHit()
    {
        yield return Wait.Seconds(0.4f);
        canBeHit = true;
    }
}
