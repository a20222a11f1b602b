using System.Collections;
using System.Numerics;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

// stand-in until the enemies land
/// <summary>The brain of an enemy the player fights: here only its hit intake and re-hit pause.</summary>
public sealed class EnemyAI_Alternate : Behaviour
{
    public bool playerDetected;
    public bool isDead;
    public SceneObject? bloodParticle;
    public bool canBeHit = true;

    public void GetHit(int damage, bool showBlood)
    {
        var animator = GetComponent<AnimationController>();
        animator?.SetTrigger("GetHit");
        var hm = GetComponent<HealthManager>();
        if (hm is null) return;
        if (hm.health > 0)
        {
            if (showBlood && bloodParticle is not null)
                SceneObject.Instantiate(bloodParticle, Transform.Position + new Vector3(0.007f, 1.37f, -0.13f), Quaternion.Identity).SetActive(true);
            hm.health -= damage;
        }
        if (hm.health > 0)
        {
            playerDetected = true;
            return;
        }
        hm.health = 0;
        if (isDead) return;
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
