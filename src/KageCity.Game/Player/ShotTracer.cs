using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Player;

/// <summary>
/// The streak a shot leaves in the air, from the muzzle to where the shot ended: bright at once, gone a
/// moment later. One tracer serves every shot of its gun; a new shot redraws it.
/// </summary>
public sealed class ShotTracer : Behaviour
{
    /// <summary>Seconds of game time from the shot until the streak has faded out.</summary>
    public float FadeSeconds = 0.09f;

    private LineRenderer? line;
    private Colour colour;
    private float left;

    public void Show(Vector3 from, Vector3 to)
    {
        SceneObject.SetActive(true);
        if (line is null)
        {
            line = GetComponent<LineRenderer>();
            if (line is null) return;
            colour = line.Colour;
        }
        line.PositionCount = 2;
        line.SetPosition(0, from);
        line.SetPosition(1, to);
        line.Colour = colour;
        left = FadeSeconds;
    }

    protected override void OnFrame()
    {
        left -= GameTime.DeltaTime;
        if (left <= 0f)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (line is not null) line.Colour = colour.WithAlpha(colour.A * left / FadeSeconds);
    }
}
