using KageCity.Platform.Core;

namespace KageCity.Game.Navigation;

/// <summary>Keeps the top-down minimap camera over what it follows (the player, or the car being driven), at its own height.</summary>
public sealed class miniCameraScript : Behaviour
{
    public Transform? MiniMapTarget;

    protected override void OnLateFrame()
    {
        if (MiniMapTarget is null || MiniMapTarget.SceneObject.IsDestroyed) return;
        var target = MiniMapTarget.Position;
        Transform.Position = new System.Numerics.Vector3(target.X, Transform.Position.Y, target.Z);
    }
}
