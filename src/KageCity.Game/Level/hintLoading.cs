using System.Collections;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Game.Level;

/// <summary>Cycles hint lines on a loading panel every 3 s, in order or at random.</summary>
public sealed class hintLoading : Behaviour
{
    public const float HintSeconds = 3f;

    public string[] hints = [];
    public SceneObject? hint_text;
    public int hintsIndex;
    public bool isLinear;

    /// <summary>The hint cycle; callers start it by name, and it runs until its object goes or the scene ends.</summary>
    public IEnumerator ShowHints()
    {
        while (true)
        {
            if (isLinear) hintsIndex++;
            else hintsIndex = GameRandom.Range(0, hints.Length);

            // Loading screens freeze the game, so the wait picks its clock each pass.
            yield return GameTime.TimeScale != 0f ? Wait.Seconds(HintSeconds) : Wait.RealSeconds(HintSeconds);

            if (hintsIndex >= 0 && hintsIndex < hints.Length)
            {
                var text = hint_text?.GetComponent<Text>();
                if (text is not null) text.Value = hints[hintsIndex];
            }
            else
            {
                hintsIndex = -1;
            }
        }
    }
}
