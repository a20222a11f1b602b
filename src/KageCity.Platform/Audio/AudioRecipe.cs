using KageCity.Platform.Data;

namespace KageCity.Platform.Audio;

internal enum Waveform { Sine, Square, Triangle, Saw, Noise, Brown }

internal enum FilterKind { Lowpass, Highpass, Bandpass }

internal enum WobbleShape { Sine, Square }

/// <summary>
/// A sound recipe as its file writes it: layers of oscillators and noise summed over a fixed duration.
/// The limits keep every sound short and audible; a value outside them is refused with its line.
/// </summary>
internal sealed class AudioRecipe
{
    public const float MaxDuration = 10f;
    public const float MinFrequency = 1f;
    public const float MaxFrequency = 20000f;

    [DataLine] public int Line;

    [DataRequired("a duration in seconds")]
    [DataRange(0.001, MaxDuration)]
    public float Duration;

    public bool Loop;

    [DataRange(0.01, 1)]
    public float Peak = 0.9f;

    [DataRequired("a list of layers")]
    public List<AudioLayer> Layers = new();
}

/// <summary>One oscillator or noise source with its envelope, pitch glide, modulation and filter.</summary>
internal sealed class AudioLayer
{
    [DataLine] public int Line;

    public Waveform Wave = Waveform.Sine;

    [DataName("freq"), DataRange(AudioRecipe.MinFrequency, AudioRecipe.MaxFrequency)]
    public float Frequency = 440f;

    [DataName("to"), DataRange(AudioRecipe.MinFrequency, AudioRecipe.MaxFrequency)]
    public float? FrequencyTo;

    [DataRange(0, AudioRecipe.MaxDuration)] public float Start;
    [DataRange(0.001, AudioRecipe.MaxDuration)] public float? Length;
    [DataRange(0, 10)] public float Gain = 1f;
    [DataRange(0.005, AudioRecipe.MaxDuration)] public float Repeat;

    [DataRange(0, AudioRecipe.MaxDuration)] public float Attack = 0.002f;
    [DataRange(0, AudioRecipe.MaxDuration)] public float Decay;
    [DataRange(0, 1)] public float? Sustain;
    [DataRange(0, AudioRecipe.MaxDuration)] public float Release = 0.005f;

    public PitchWobble Wobble = new();
    public Tremolo Tremolo = new();
    public AudioFilter? Filter;

    [DataRange(0, 50)] public float Drive;

    /// <summary>The noise of a noise layer; by default the layer's position in the recipe.</summary>
    [DataRange(0, int.MaxValue)] public int? Seed;

    public float SustainLevel => Sustain ?? (Decay > 0f ? 0f : 1f);
}

/// <summary>Pitch modulation; a square wobble makes a two-tone siren.</summary>
internal sealed class PitchWobble
{
    [DataRange(0, 1000)] public float Rate;
    [DataRange(0, 0.95)] public float Depth;
    public WobbleShape Shape;
}

/// <summary>Loudness modulation: an engine's cylinders, a creak.</summary>
internal sealed class Tremolo
{
    [DataRange(0, 1000)] public float Rate;
    [DataRange(0, 1)] public float Depth;
}

/// <summary>A filter whose cutoff may glide over the layer.</summary>
internal sealed class AudioFilter
{
    [DataRequired("a type: lowpass, highpass or bandpass")]
    public FilterKind Type;

    [DataRange(10, AudioRecipe.MaxFrequency)] public float Cutoff = 1000f;

    [DataName("to"), DataRange(10, AudioRecipe.MaxFrequency)]
    public float? CutoffTo;

    [DataRange(0.1, 30)] public float Q = 0.707f;
}
