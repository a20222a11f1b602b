using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Enemies;

/// <summary>
/// The bar floating over an enemy's head: a grandchild of the enemy, it shrinks with the enemy's health and
/// turns to face the camera. It goes once it has shown an empty bar for a step.
/// </summary>
public sealed class EnemyHealthBarScript : Behaviour
{
    public SceneObject? mainCam;
    public int maxHealth;

    /// <summary>The health shown at the last physics step.</summary>
    public int health;
    public Transform? myTransform;
    public HealthManager? hm;

    /// <summary>The last scale given to the bar.</summary>
    public Vector3 guu;

    // The dark back of the bar, a sibling named "Frame"; it faces the camera with the bar but keeps its size.
    private Transform? frame;

    private Transform? facedCamera;
    private int facedCameraVersion;
    private int facedBarVersion;

    protected override void OnStart()
    {
        myTransform = Transform;
        hm = Transform.Parent?.Parent?.SceneObject.GetComponent<HealthManager>();
        maxHealth = health = hm?.health ?? 0;
        mainCam = SceneObject.FindWithTag(EnemyNames.Tags.MainCamera);
        frame = Transform.Parent?.Find(EnemyNames.Children.HealthBarFrame);
    }

    protected override void OnPhysicsStep()
    {
        if (health <= 0)
        {
            SceneObject.Destroy(SceneObject);
            if (frame is not null) SceneObject.Destroy(frame.SceneObject);
            return;
        }
        health = hm?.health ?? 0;
        guu = new Vector3(Fraction(health), 1f, 1f);
    }

    // The bar is drawn from the health as it is when the frame ends, not as the last physics step saw it, so a
    // hit shows on the bar in the frame it lands; and it faces the camera as the camera stands for the picture.
    protected override void OnLateFrame()
    {
        if (hm is null) return;
        Show(new Vector3(Fraction(Math.Max(hm.health, 0)), 1f, 1f));
    }

    private float Fraction(int value) => maxHealth > 0 ? (float)value / maxHealth : 0f;

    // Nothing is written unless something changed: a bar over a standing enemy seen by a still camera costs nothing.
    private void Show(Vector3 scale)
    {
        var bar = myTransform ?? Transform;
        if (bar.LocalScale != scale) bar.LocalScale = scale;
        // The camera in use wins over the one found at start: a level switches from its overview camera to the player's.
        var camera = Camera.Current?.Transform ?? mainCam?.Transform;
        if (camera is null) return;
        if (camera == facedCamera && camera.Version == facedCameraVersion && bar.Version == facedBarVersion) return;
        var toCamera = camera.Position - bar.Position;
        if (toCamera.LengthSquared() < 1e-6f) return;
        var facing = Maths.LookRotation(toCamera);
        bar.Rotation = facing;
        if (frame is not null) frame.Rotation = facing;
        facedCamera = camera;
        facedCameraVersion = camera.Version;
        facedBarVersion = bar.Version;
    }
}
