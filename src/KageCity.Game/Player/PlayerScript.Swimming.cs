using System.Collections;
using KageCity.Platform.Core;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;
using KageCity.Platform.UI;

namespace KageCity.Game.Player;

/// <summary>
/// Swimming and blocked areas, both by what the player's body touches. Water blends the "Swim" parameter
/// up to 1 a tenth at a time, leaving it blends back down, each from wherever the other left it. A barrier
/// explains itself on the HUD with its own object name, for as long as the player touches it.
/// </summary>
public sealed partial class PlayerScript
{
    private const float SwimBlendStep = 0.1f;
    private const float SwimBlendWait = 0.01f;

    protected override void OnContactEnter(Contact contact)
    {
        var touched = contact.OtherObject;
        if (touched.CompareTag(PlayerNames.WaterTag)) IntoWater(true);
        else if (touched.CompareTag(PlayerNames.BlockedAreaTag)) ShowBlockedArea(touched.Name);
    }

    protected override void OnContactExit(Contact contact)
    {
        var touched = contact.OtherObject;
        if (touched.CompareTag(PlayerNames.WaterTag)) IntoWater(false);
        else if (touched.CompareTag(PlayerNames.BlockedAreaTag)) ShowBlockedArea(null);
    }

    private void IntoWater(bool entering)
    {
        if (vtdc is not null) vtdc.crouch = false;
        swim_lineRenderer?.SetActive(entering);
        StopSequence(nameof(SetSwimTo0));
        StopSequence(nameof(SetSwimTo1));
        StartSequence(entering ? nameof(SetSwimTo1) : nameof(SetSwimTo0));
    }

    private void ShowBlockedArea(string? message)
    {
        if (uicontroller?.blockedAreaText is not { } panel) return;
        panel.SetActive(message is not null);
        if (panel.FindChild(PlayerNames.TextChild)?.GetComponent<Text>() is { } label) label.Value = message ?? "";
    }

    public IEnumerator SetSwimTo1()
    {
        swimAnimatorValue = animator?.GetFloat(ThirdPersonAnimation.Swim) ?? 0f;
        while (swimAnimatorValue < 1f)
        {
            yield return Wait.Seconds(SwimBlendWait);
            WriteSwim(swimAnimatorValue + SwimBlendStep);
            if (vtdc is not null) vtdc.isWalkOnly = false;
        }
        if (swimAnimatorValue > 1f) WriteSwim(1f);
    }

    public IEnumerator SetSwimTo0()
    {
        swimAnimatorValue = animator?.GetFloat(ThirdPersonAnimation.Swim) ?? 0f;
        while (swimAnimatorValue > 0f)
        {
            yield return Wait.Seconds(SwimBlendWait);
            WriteSwim(swimAnimatorValue - SwimBlendStep);
        }
        if (swimAnimatorValue < 0f) WriteSwim(0f);
    }

    private void WriteSwim(float value)
    {
        swimAnimatorValue = value;
        animator?.SetFloat(ThirdPersonAnimation.Swim, value);
    }
}
