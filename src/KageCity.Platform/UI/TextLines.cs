using System.Text;

namespace KageCity.Platform.UI;

/// <summary>Measures a line of null-terminated UTF-8 text in canvas units.</summary>
internal interface ITextMeasure
{
    float Measure(byte[] utf8, float size, bool bold);
}

/// <summary>A text broken into lines for one font, size and width, as null-terminated UTF-8 for drawing.</summary>
internal sealed class TextLines
{
    public string Source = "";
    public float Size;
    public float Width;
    public bool Bold;
    public bool Wrap;
    public readonly List<byte[]> Lines = new();
    public readonly List<float> Widths = new();

    public bool Matches(string source, float size, float width, bool bold, bool wrap) =>
        source == Source && Size == size && Width == width && Bold == bold && Wrap == wrap;

    /// <summary>Breaks at newlines and, when wrapping, between words that would pass the width (and inside a word wider than it).</summary>
    public void Build(string source, float size, float width, bool bold, bool wrap, ITextMeasure measure)
    {
        Source = source;
        Size = size;
        Width = width;
        Bold = bold;
        Wrap = wrap;
        Lines.Clear();
        Widths.Clear();
        foreach (var paragraph in source.Split('\n'))
        {
            var text = paragraph.TrimEnd('\r');
            if (!wrap || width <= 0f)
            {
                AddLine(text, measure);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in text.Split(' '))
            {
                if (line.Length > 0)
                {
                    var candidate = line + " " + word;
                    if (measure.Measure(Encode(candidate), size, bold) <= width)
                    {
                        line.Clear().Append(candidate);
                        continue;
                    }
                    AddLine(line.ToString(), measure);
                    line.Clear();
                }
                // A word wider than the whole width is broken where it reaches the edge.
                var rest = word;
                while (rest.Length > 1 && measure.Measure(Encode(rest), size, bold) > width)
                {
                    var cut = LongestFit(rest, size, width, bold, measure);
                    AddLine(rest[..cut], measure);
                    rest = rest[cut..];
                }
                line.Append(rest);
            }
            AddLine(line.ToString(), measure);
        }
    }

    /// <summary>How many letters of a word fit the width: at least one, and never half a surrogate pair.</summary>
    private static int LongestFit(string word, float size, float width, bool bold, ITextMeasure measure)
    {
        var cut = 1;
        while (cut < word.Length && measure.Measure(Encode(word[..(cut + 1)]), size, bold) <= width) cut++;
        if (cut < word.Length && char.IsHighSurrogate(word[cut - 1])) cut++;
        return cut;
    }

    private void AddLine(string text, ITextMeasure measure)
    {
        var bytes = Encode(text);
        Lines.Add(bytes);
        Widths.Add(text.Length == 0 ? 0f : measure.Measure(bytes, Size, Bold));
    }

    public static byte[] Encode(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        return bytes;
    }
}
