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

    /// <summary>Breaks at newlines and, when wrapping, between words that would pass the width.</summary>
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
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure.Measure(Encode(candidate), size, bold) > width)
                {
                    AddLine(line.ToString(), measure);
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            AddLine(line.ToString(), measure);
        }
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
