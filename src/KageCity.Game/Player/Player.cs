using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Game.Player;

/// <summary>A plain keyboard mover for test scenes: the horizontal axis turns, the vertical axis walks.</summary>
public sealed class Player : Behaviour
{
    public float movementSpeed = 10f;
    public float turningSpeed = 60f;

    protected override void OnFrame()
    {
        var dt = GameTime.DeltaTime;
        Transform.Rotate(new System.Numerics.Vector3(0f, Input.GetAxis(InputBindings.Horizontal) * turningSpeed * dt, 0f));
        Transform.Position += Transform.Forward * (Input.GetAxis(InputBindings.Vertical) * movementSpeed * dt);
    }
}
