/*
 * Builds a clip's 16-bit samples by summing a recipe's layers in one buffer of doubles. Render
 * sizes the buffer, has RenderLayer add each layer, then blends or fades the ends and scales the
 * result to the recipe's peak. RenderLayer takes each sample through pitch, waveform, envelope,
 * tremolo, filter and drive, in that order. Phase, noise and filter history are locals of one
 * RenderLayer call, so layers share only the buffer.
 */
namespace KageCity.Platform.Audio;

/// <summary>
/// Turns a recipe into samples. Pure arithmetic with its own noise generator, so a recipe always
/// gives the same samples.
/// </summary>
internal static class AudioSynthesiser
{
    private const int Rate = AudioClip.SampleRate;
    private const double LoopCrossfadeSeconds = 0.05;
    private const double EndFadeSeconds = 0.003;
    private const int FilterUpdateInterval = 8;

    public static short[] Render(AudioRecipe recipe)
    {
        var length = Math.Max(1, (int)Math.Round(recipe.Duration * Rate));
        // A looping sound renders a little past its end and folds that tail over its start, so the seam is inaudible.
        var crossfade = recipe.Loop ? Math.Min(length / 4, (int)(LoopCrossfadeSeconds * Rate)) : 0;
        var mix = new double[length + crossfade];
        for (var i = 0; i < recipe.Layers.Count; i++) RenderLayer(recipe.Layers[i], i, mix);

        if (crossfade > 0)
        {
            for (var i = 0; i < crossfade; i++)
            {
                // At i = 0 the weight is 0, so the sample is mix[length], the one that follows the
                // clip's last sample; the layers' own start takes over as w nears 1.
                var w = i / (double)crossfade;
                mix[i] = mix[i] * w + mix[length + i] * (1 - w);
            }
        }
        else
        {
            // One-shots end on silence so the last sample does not click.
            var fade = Math.Min(length, (int)(EndFadeSeconds * Rate));
            for (var i = 0; i < fade; i++) mix[length - 1 - i] *= i / (double)fade;
        }

        var peak = 0.0;
        for (var i = 0; i < length; i++) peak = Math.Max(peak, Math.Abs(mix[i]));
        // Peak is measured after the blend or fade, so the loudest sample kept lands on
        // recipe.Peak. A near-silent mix gets 0 instead of a division by zero.
        var scale = peak > 1e-9 ? recipe.Peak / peak : 0.0;
        var samples = new short[length];
        for (var i = 0; i < length; i++) samples[i] = (short)Math.Clamp(Math.Round(mix[i] * scale * short.MaxValue), short.MinValue, short.MaxValue);
        return samples;
    }

    private static void RenderLayer(AudioLayer layer, int position, double[] mix)
    {
        var first = (int)Math.Round(layer.Start * Rate);
        var last = layer.Length is { } span ? Math.Min(mix.Length, first + (int)Math.Round(span * Rate)) : mix.Length;
        if (last <= first) return;
        var window = (last - first) / (double)Rate;
        var segment = layer.Repeat > 0 ? Math.Min(layer.Repeat, window) : window;

        var f0 = (double)layer.Frequency;
        var f1 = (double)(layer.FrequencyTo ?? layer.Frequency);
        var c0 = (double)(layer.Filter?.Cutoff ?? 0f);
        var c1 = (double)(layer.Filter?.CutoffTo ?? c0);
        var sustain = layer.SustainLevel;
        // Position + 1 gives unseeded noise layers different noise, so moving such a layer within
        // the recipe changes its samples.
        var noise = new Noise(layer.Seed ?? position + 1);
        var filter = new Biquad();
        var driveNorm = layer.Drive > 0 ? Math.Tanh(layer.Drive) : 1.0;
        var phase = 0.0;
        var brown = 0.0;
        var lastSegment = 0;

        for (var n = first; n < last; n++)
        {
            var t = (n - first) / (double)Rate;
            // With Repeat 0.25, t = 0.6 gives index 2, local 0.1 and along 0.4. Envelope and glide
            // restart with each repeat, while wobble and tremolo follow t and run on across
            // repeats.
            var index = layer.Repeat > 0 ? (int)(t / layer.Repeat) : 0;
            if (index != lastSegment)
            {
                lastSegment = index;
                phase = 0;
            }
            var local = t - index * (layer.Repeat > 0 ? layer.Repeat : 0);
            var along = Math.Clamp(local / segment, 0, 1);

            // Glides by equal ratios, not equal steps: 200 to 800 Hz passes 400 halfway. This
            // needs f0 above zero, which the recipe's range asks for.
            var frequency = f0 * Math.Pow(f1 / f0, along);
            if (layer.Wobble.Depth > 0)
            {
                var lfo = Math.Sin(2 * Math.PI * layer.Wobble.Rate * t);
                if (layer.Wobble.Shape == WobbleShape.Square) lfo = lfo >= 0 ? 1 : -1;
                frequency *= 1 + layer.Wobble.Depth * lfo;
            }
            var step = frequency / Rate;

            double value;
            switch (layer.Wave)
            {
                case Waveform.Sine: value = Math.Sin(2 * Math.PI * phase); break;
                // A square jumps twice a cycle, so the second correction is shifted by half a
                // cycle.
                case Waveform.Square: value = (phase < 0.5 ? 1 : -1) + PolyBlep(phase, step) - PolyBlep((phase + 0.5) % 1.0, step); break;
                case Waveform.Saw: value = 2 * phase - 1 - PolyBlep(phase, step); break;
                case Waveform.Triangle: value = 4 * Math.Abs(phase - 0.5) - 1; break;
                case Waveform.Noise: value = noise.Next(); break;
                default:
                    // Leaky integration of white noise: a deep rumble with roughly unit loudness.
                    brown = 0.98 * brown + 0.2 * noise.Next();
                    value = brown * 0.35;
                    break;
            }
            phase += step;
            phase -= Math.Floor(phase);

            value *= Envelope(layer, sustain, local, segment);
            if (layer.Tremolo.Depth > 0) value *= 1 - layer.Tremolo.Depth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * layer.Tremolo.Rate * t));

            if (layer.Filter is { } shaping)
            {
                // Coefficients change only every 8 samples to save the power and trigonometry. The
                // first sample must set them, since a fresh Biquad is all zeros and would output
                // silence.
                if ((n - first) % FilterUpdateInterval == 0) filter.Set(shaping.Type, c0 * Math.Pow(c1 / c0, along), shaping.Q);
                value = filter.Process(value);
            }
            // Dividing by tanh(Drive) maps an input of 1 back to 1.
            if (layer.Drive > 0) value = Math.Tanh(layer.Drive * value) / driveNorm;
            mix[n] += value * layer.Gain;
        }
    }

    /// <summary>
    /// Release multiplies whichever stage is active, so a short segment still fades during its
    /// attack or decay: with segment 0.1 and release 0.02, local 0.09 halves the level. An attack
    /// of 0 skips the first branch and its division.
    /// </summary>
    private static double Envelope(AudioLayer layer, double sustain, double local, double segment)
    {
        double level;
        if (local < layer.Attack)
        {
            level = local / layer.Attack;
        }
        else
        {
            var sinceAttack = local - layer.Attack;
            if (layer.Decay > 0 && sinceAttack < layer.Decay)
            {
                // An exponential fall that lands exactly on the sustain level at the end of the decay.
                var x = sinceAttack / layer.Decay;
                var curve = (Math.Exp(-5 * x) - Math.Exp(-5)) / (1 - Math.Exp(-5));
                level = sustain + (1 - sustain) * curve;
            }
            else
            {
                level = sustain;
            }
        }
        var remaining = segment - local;
        if (layer.Release > 0 && remaining < layer.Release) level *= Math.Max(0, remaining / layer.Release);
        return level;
    }

    // Smooths the jump of a square or saw wave so high notes do not alias into hiss.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        // Just after a jump the correction climbs from -1 to 0; just before the next it climbs
        // from 0 to 1. A saw at phase 0 becomes -1 + 1 = 0, midway across its jump.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private struct Noise
    {
        private uint state;

        /// <summary>
        /// The final | 1 keeps the state nonzero; from zero, the shifts in Next would give zero
        /// forever.
        /// </summary>
        public Noise(int seed) => state = (((uint)seed * 2654435761u) ^ 0x9E3779B9u) | 1u;

        public double Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (double)uint.MaxValue * 2 - 1;
        }
    }

    private struct Biquad
    {
        private double b0, b1, b2, a1, a2;
        private double x1, x2, y1, y2;

        public void Set(FilterKind kind, double cutoff, double q)
        {
            // The cap of 19845 Hz keeps the cutoff below half the sample rate.
            var w0 = 2 * Math.PI * Math.Min(cutoff, Rate * 0.45) / Rate;
            var cos = Math.Cos(w0);
            var alpha = Math.Sin(w0) / (2 * q);
            var a0 = 1 + alpha;
            switch (kind)
            {
                case FilterKind.Lowpass:
                    b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0;
                    break;
                case FilterKind.Highpass:
                    b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0;
                    break;
                default:
                    b0 = alpha; b1 = 0; b2 = -alpha;
                    break;
            }
            // Scaling by a0 here lets Process leave it out. Set does not touch x1 to y2, so a
            // gliding cutoff keeps the filter's history.
            b0 /= a0; b1 /= a0; b2 /= a0;
            a1 = -2 * cos / a0;
            a2 = (1 - alpha) / a0;
        }

        public double Process(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            // The older value must move first, or the previous input would be lost.
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            return y;
        }
    }
}
