using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>
/// An unlit ribbon through a list of points, turned to face the camera. Points are world positions, or
/// positions in the object's local space when WorldSpace is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Points = new();
    public float Width = 0.1f;
    public Colour Colour = Colour.White;
    public bool WorldSpace = true;

    /// <summary>Grows with zero points or drops points from the end; keeps its storage, so resizing often is free.</summary>
    public int PositionCount
    {
        get => Points.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < Points.Count) Points.RemoveRange(value, Points.Count - value);
            while (Points.Count < value) Points.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)Points.Count) Points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)Points.Count ? Points[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        for (var i = 0; i < positions.Length; i++) Points[i] = positions[i];
    }

    /// <summary>The point as a world position, whatever the space it is kept in.</summary>
    internal Vector3 WorldPoint(int index) => WorldSpace ? Points[index] : Vector3.Transform(Points[index], WorldMatrix);
}
