using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

public enum ShadowMode { None, Hard, Soft }

public enum LightKind { Directional, Point }

/// <summary>
/// A directional light shining along its object's forward (the brightest one is the sun, and only it
/// casts shadows), or a point light reaching Range units around its object.
/// </summary>
public sealed class Light : Behaviour, ISlotted
{
    public Colour Colour = Colour.White;
    public float Intensity = 1f;
    public ShadowMode Shadows = ShadowMode.Soft;
    public LightKind Kind = LightKind.Directional;
    public float Range = 10f;

    private int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    protected internal override void OnEnabled() => Engine!.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisabled() => Engine?.FindSystem<RenderWorld>()?.Remove(this);
}
