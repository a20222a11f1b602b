using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>Anything drawn at its object's pose. Disabling it (or its object) takes it off every camera.</summary>
public abstract class Renderer : Behaviour, ISlotted
{
    private int slot = -1;
    private int matrixVersion = int.MinValue;
    private Transform? matrixOwner;
    private Matrix4x4 worldMatrix;

    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>The object's local-to-world matrix, recomputed only when its pose (or an ancestor's) changed.</summary>
    internal Matrix4x4 WorldMatrix
    {
        get
        {
            var t = Transform;
            if (t.Version != matrixVersion || !ReferenceEquals(t, matrixOwner))
            {
                worldMatrix = t.LocalToWorld;
                matrixVersion = t.Version;
                matrixOwner = t;
            }
            return worldMatrix;
        }
    }

    protected internal sealed override void OnEnabled() => Engine!.GetSystem<RenderWorld>().Add(this);

    protected internal sealed override void OnDisabled() => Engine?.FindSystem<RenderWorld>()?.Remove(this);
}
