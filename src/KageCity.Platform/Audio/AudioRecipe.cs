namespace KageCity.Platform.Audio;

internal enum Waveform { Sine, Square, Triangle, Saw, Noise, Brown }

internal enum FilterKind { None, Lowpass, Highpass, Bandpass }

/// <summary>A sound recipe: layers of oscillators and noise summed over a fixed duration.</summary>
internal sealed class AudioRecipe
{
    public float Duration;
    public bool Loop;
    public float Peak = 0.9f;
    public readonly List<AudioLayer> Layers = new();
}

/// <summary>One oscillator or noise source with its envelope, pitch glide, modulation and filter.</summary>
internal sealed class AudioLayer
{
    public Waveform Wave = Waveform.Sine;
    public float Frequency = 440f;
    public float? FrequencyTo;
    public float Start;
    public float? Length;
    public float Gain = 1f;
    public float Repeat;

    public float Attack = 0.002f;
    public float Decay;
    public float? Sustain;
    public float Release = 0.005f;

    public float WobbleRate;
    public float WobbleDepth;
    public bool WobbleSquare;
    public float TremoloRate;
    public float TremoloDepth;

    public FilterKind Filter;
    public float Cutoff = 1000f;
    public float? CutoffTo;
    public float Q = 0.707f;

    public float Drive;
    public int Seed;

    public float SustainLevel => Sustain ?? (Decay > 0f ? 0f : 1f);
}
