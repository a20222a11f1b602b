using System.Numerics;

namespace KageCity.Platform.Input;

/// <summary>Fills the player's <see cref="CharacterIntent"/> from the frame's input and the controller's bindings.</summary>
public static class PlayerIntent
{
    /// <summary>
    /// Movement is relative to the camera: forward on the stick is away from it, whatever way the
    /// character faces. <paramref name="cameraYaw"/> is the camera's heading in degrees (0 looks along +z).
    /// </summary>
    public static void Fill(CharacterIntent intent, ControllerBindings bindings, float cameraYaw)
    {
        var stick = new Vector2(Input.GetAxis(InputBindings.Horizontal), Input.GetAxis(InputBindings.Vertical));
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        var yaw = cameraYaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        intent.Move = forward * stick.Y + right * stick.X;
        intent.Look = new Vector2(Input.GetAxis(InputBindings.LookHorizontal), Input.GetAxis(InputBindings.LookVertical));
        intent.Walk = false;

        Read(ref intent.Interact, bindings.Interact);
        Read(ref intent.DragBox, bindings.DragBox);
        Read(ref intent.Attack, bindings.Attack);
        Read(ref intent.HeavyAttack, bindings.HeavyAttack);
        Read(ref intent.Defense, bindings.Defense);
        Read(ref intent.LockOn, bindings.LockOn);
        Read(ref intent.Strafe, bindings.Strafe);
        Read(ref intent.Jump, bindings.Jump);
        Read(ref intent.Roll, bindings.Roll);
        Read(ref intent.Crouch, bindings.Crouch);
        Read(ref intent.Sprint, bindings.Sprint);
    }

    private static void Read(ref IntentButton button, ActionBinding binding) =>
        button.Set(binding.Use && Input.GetButton(binding.Input));
}
