using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>
/// A burst of small pieces flung out from its object each time it is shown (blood from a hit, splinters
/// from a broken prop): they fly up and out, fall, shrink away and, with <see cref="DestroyWhenDone"/>,
/// take the object with them. The pieces are children made the first time and reused.
/// </summary>
public sealed class BurstEffect : Behaviour
{
    public int Count = 10;
    public Colour Colour = new(0.55f, 0.03f, 0.03f);
    public PrimitiveShape Shape = PrimitiveShape.Sphere;

    /// <summary>Metres across a piece at its start.</summary>
    public float Size = 0.07f;

    /// <summary>Metres per second a piece leaves at, at most; upward a little more.</summary>
    public float Speed = 2.4f;
    public float Lift = 1.2f;
    public float Gravity = 9.8f;
    public float Lifetime = 0.7f;

    /// <summary>The pieces stop at this height under the object's start (the ground the burst is above).</summary>
    public float Floor = -1.37f;

    public bool DestroyWhenDone = true;

    private Transform[] pieces = Array.Empty<Transform>();
    private Vector3[] velocities = Array.Empty<Vector3>();
    private float[] scales = Array.Empty<float>();
    private float age;
    private float floorY;

    protected internal override void OnEnabled()
    {
        if (pieces.Length != Count) MakePieces();
        age = 0f;
        floorY = Transform.Position.Y + Floor;
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            piece.SceneObject.SetActive(true);
            piece.LocalPosition = Vector3.Zero;
            var outward = GameRandom.InsideUnitSphere;
            velocities[i] = new Vector3(outward.X * Speed, MathF.Abs(outward.Y) * Speed * 0.5f + Lift, outward.Z * Speed);
            scales[i] = Size * GameRandom.Range(0.6f, 1.3f);
            piece.LocalScale = new Vector3(scales[i]);
        }
    }

    protected internal override void OnFrame()
    {
        var dt = GameTime.DeltaTime;
        age += dt;
        var left = 1f - age / MathF.Max(Lifetime, 1e-3f);
        if (left <= 0f)
        {
            foreach (var piece in pieces) piece.SceneObject.SetActive(false);
            if (DestroyWhenDone) SceneObject.Destroy(SceneObject);
            else Enabled = false;
            return;
        }
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            var position = piece.Position;
            if (position.Y > floorY)
            {
                velocities[i].Y -= Gravity * dt;
                position += velocities[i] * dt;
                if (position.Y < floorY) position.Y = floorY;
                piece.Position = position;
            }
            piece.LocalScale = new Vector3(scales[i] * MathF.Sqrt(left));
        }
    }

    private void MakePieces()
    {
        foreach (var old in pieces) SceneObject.Destroy(old.SceneObject);
        pieces = new Transform[Math.Max(0, Count)];
        velocities = new Vector3[pieces.Length];
        scales = new float[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = new SceneObject("Piece") { Layer = SceneObject.Layer };
            piece.Transform.SetParent(Transform, keepWorldPose: false);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Shape = Shape;
            renderer.Colour = Colour;
            renderer.CastShadows = false;
            pieces[i] = piece.Transform;
        }
    }
}
