using System.Buffers.Binary;

namespace KageCity.Platform.Audio;

/// <summary>
/// A sound: 16-bit mono samples at 44.1 kHz, synthesised from a recipe in content/audio. Clips are
/// immutable and shared; scene data names them by recipe (<c>Clip: punch</c>).
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    // A clip that failed to load still plays, silently, so a bad recipe never stops the game.
    internal const float SilentLength = 0.1f;

    private readonly short[] samples;

    internal AudioClip(string name, short[] samples, bool loopable, string? problem)
    {
        Name = name;
        this.samples = samples;
        IsLoopable = loopable;
        Problem = problem;
    }

    public string Name { get; }

    public ReadOnlySpan<short> Samples => samples;

    public int SampleCount => samples.Length;

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => samples.Length / (float)SampleRate;

    /// <summary>The recipe was made to repeat without a seam (an engine, an alarm).</summary>
    public bool IsLoopable { get; }

    /// <summary>Why the recipe could not be used (file and line), or null when it synthesised.</summary>
    public string? Problem { get; }

    /// <summary>The clip from the recipe of this name in the game's content folder; a silent clip (and a logged error) if it is missing or broken.</summary>
    public static AudioClip Named(string name) => AudioClipLibrary.Content.Get(name);

    /// <summary>
    /// Reads a clip field of scene data (<c>Clip: punch</c>). A name without a recipe is refused, so the
    /// loader reports it at the scene's line; a broken recipe gives its silent clip and logs where it is broken.
    /// </summary>
    public static AudioClip FromData(object? value) => FromData(value, AudioClipLibrary.Content);

    internal static AudioClip FromData(object? value, AudioClipLibrary library)
    {
        if (value is not string name || name.Length == 0) throw new FormatException("a sound is named by its recipe in content/audio, e.g. punch");
        if (!library.Contains(name)) throw new FormatException($"there is no sound recipe '{name}' in {library.Folder}");
        return library.Get(name);
    }

    internal static AudioClip Silent(string name, string problem) =>
        new(name, new short[(int)(SilentLength * SampleRate)], loopable: false, problem);

    /// <summary>Writes the clip as a 16-bit mono PCM WAV file, for listening to a recipe outside the game.</summary>
    public void WriteWav(string path)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        File.WriteAllBytes(path, bytes);
    }

    public override string ToString() => Name;
}
