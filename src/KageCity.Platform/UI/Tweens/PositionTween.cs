using System.Numerics;

namespace KageCity.Platform.UI.Tweens;

/// <summary>Moves its object's local position (a UI element's anchored position) from one point to another.</summary>
public sealed class PositionTween : Tween
{
    public Vector3 From;
    public Vector3 To;

    /// <summary>Stops and puts the object back at the start.</summary>
    public void ResetToBeginning()
    {
        Rewind();
        Transform.LocalPosition = From;
    }

    /// <summary>Plays towards the end, from where it stands (from the start once it has finished).</summary>
    public void Play() => Resume();

    protected override void Apply(float amount) => Transform.LocalPosition = From + (To - From) * amount;
}
