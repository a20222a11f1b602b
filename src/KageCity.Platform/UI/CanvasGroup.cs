using KageCity.Platform.Core;

namespace KageCity.Platform.UI;

/// <summary>Fades, disables or lets clicks through a whole branch of the interface at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the alpha of everything below.</summary>
    public float Alpha = 1f;

    /// <summary>When off, buttons below do nothing (they still block clicks).</summary>
    public bool Interactable = true;

    /// <summary>When off, the pointer passes through everything below.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>Set by an open/close tween from its close until its next open: the pointer passes through.</summary>
    internal bool ClosedByTween;
}
