using KageCity.Platform.Core;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Frontend;

/// <summary>Moves its object to a target's place in 2 s, when a control or an animation event asks.</summary>
public sealed class playButtonAnimation : Behaviour
{
    public const float MoveSeconds = 2f;

    public Transform? target;

    public void moveToAnimation()
    {
        if (target is not null) PathTween.MoveTo(SceneObject, target.Position, MoveSeconds);
    }
}
