using KageCity.Platform.Core;

namespace KageCity.Platform.Animation;

/// <summary>The state of one layer: the state playing and how far through its clip it is (1 = one pass).</summary>
public readonly record struct AnimationStateInfo(string Name, float NormalisedTime, int Layer)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// A character's animation state machine driven by named parameters. (Placeholder surface: the
/// animation layer fills in states, transitions, clips and events behind these calls.)
/// </summary>
public sealed class AnimationController : Behaviour
{
    /// <summary>The controller asset under content/animation.</summary>
    public string Controller = "";
    public bool ApplyRootMotion;
    public float Speed = 1f;

    public void SetFloat(string name, float value) { }
    public void SetBool(string name, bool value) { }
    public void SetInteger(string name, int value) { }
    public void SetTrigger(string name) { }
    public void ResetTrigger(string name) { }
    public float GetFloat(string name) => 0f;
    public bool GetBool(string name) => false;
    public int GetInteger(string name) => 0;
    public void Play(string state, int layer = 0, float normalisedTime = 0f) { }
    public void CrossFade(string state, float seconds, int layer = 0) { }
    public AnimationStateInfo GetCurrentState(int layer = 0) => new("", 0f, layer);
}
