using System.Text;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.UI;

public sealed class TextWrapTests
{
    /// <summary>Every letter 10 units wide, spaces included.</summary>
    private sealed class EvenLetters : ITextMeasure
    {
        public float Measure(byte[] utf8, float size, bool bold) => 10f * Encoding.UTF8.GetCharCount(utf8, 0, utf8.Length - 1);
    }

    [Theory]
    [InlineData("go home now", 50f, new[] { "go", "home", "now" })]
    [InlineData("go home", 70f, new[] { "go home" })]
    // A word wider than the rectangle is broken where it reaches the edge, not left to run past it.
    [InlineData("abcdefghij", 35f, new[] { "abc", "def", "ghi", "j" })]
    [InlineData("to abcdefgh ok", 50f, new[] { "to", "abcde", "fgh", "ok" })]
    [InlineData("first\nsecond line", 80f, new[] { "first", "second", "line" })]
    public void Lines_are_wrapped_within_the_width(string text, float width, string[] expected)
    {
        var lines = new TextLines();

        lines.Build(text, 24f, width, bold: false, wrap: true, new EvenLetters());

        Assert.Equal(expected, lines.Lines.Select(l => Encoding.UTF8.GetString(l, 0, l.Length - 1)));
        Assert.All(lines.Widths, w => Assert.True(w <= width, $"a line {w} wide passes {width}"));
    }
}
