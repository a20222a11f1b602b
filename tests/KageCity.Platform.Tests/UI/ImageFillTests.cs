/*
 * Checks how much of an image a fill shows and which part of it. ImageGeometry.Build writes the
 * shown shape into a PolygonSet, and the tests judge that set by its area or by the mean of its
 * points, so nothing is drawn. One test looks at the Image component instead, where the stored
 * fill amount and the shown one can differ.
 */
using System.Numerics;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.UI;

public sealed class ImageFillTests
{
    /// <summary>
    /// Centred on the origin, so the signs of a point's coordinates tell which side or quarter it
    /// lies in.
    /// </summary>
    private static readonly UiRect Square = new(-50, -50, 100, 100);

    [Theory]
    [InlineData(FillMethod.None, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 0.5f, 0.5f)]
    [InlineData(FillMethod.Vertical, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.75f, 0.75f)]
    // Shown clamped to 0..1: a health fill of 1.5 shows full, a negative one shows nothing.
    [InlineData(FillMethod.Radial360, 1.5f, 1f)]
    [InlineData(FillMethod.Radial360, -0.5f, 0f)]
    [InlineData(FillMethod.Horizontal, 2f, 1f)]
    [InlineData(FillMethod.Vertical, -1f, 0f)]
    public void A_fill_shows_its_share_of_the_shape(FillMethod fill, float amount, float shownShare)
    {
        var geometry = new ImageGeometry();
        var shown = new PolygonSet();
        var whole = new PolygonSet();

        // A circle's share follows the fill only for radial fills.
        var shapes = fill is FillMethod.Radial360 or FillMethod.None ? new[] { ImageShape.Rectangle, ImageShape.Circle } : new[] { ImageShape.Rectangle };
        foreach (var shape in shapes)
        {
            var image = new Image { Shape = shape, Fill = fill, FillAmount = amount };
            // The whole shape goes through the same geometry, so the share is a plain ratio of
            // areas and needs no separate formula for the circle.
            geometry.Build(shape, 0f, Square, FillMethod.None, FillOrigin.Default, 1f, true, whole);
            geometry.Build(image, Square, shown);
            Assert.Equal(shownShare, shown.Area() / whole.Area(), 3);
        }
    }

    [Fact]
    public void The_fill_amount_keeps_its_value_and_is_shown_clamped()
    {
        using var scene = new UiScene();
        var bar = scene.Box("Health_Filler", new Vector2(200, 20), Vector2.Zero);
        bar.Fill = FillMethod.Horizontal;

        // The stored amount may leave the range 0 to 1; ShownFill is the one that is clamped.
        bar.FillAmount = 1.5f;
        Assert.Equal(1.5f, bar.FillAmount);
        Assert.Equal(1f, bar.ShownFill);

        bar.FillAmount = -0.2f;
        Assert.Equal(0f, bar.ShownFill);
    }

    /// <summary>
    /// Y grows upwards here. From the top, clockwise, a quarter covers 0 to 50 on both axes, so
    /// both signs are positive.
    /// </summary>
    [Theory]
    // A quarter clockwise from the top is the top-right quarter; from the right it is the bottom-right one.
    [InlineData(FillOrigin.Top, true, 1, 1)]
    [InlineData(FillOrigin.Right, true, 1, -1)]
    [InlineData(FillOrigin.Top, false, -1, 1)]
    [InlineData(FillOrigin.Left, true, -1, 1)]
    public void A_radial_fill_starts_at_its_origin_and_turns_its_way(FillOrigin origin, bool clockwise, int quarterX, int quarterY)
    {
        var geometry = new ImageGeometry();
        var shown = new PolygonSet();

        geometry.Build(ImageShape.Rectangle, 0f, Square, FillMethod.Radial360, origin, 0.25f, clockwise, shown);

        var centroid = Centroid(shown);
        // Rounding first keeps a tiny float error from passing for a side: a mean within half a
        // unit of zero gives 0, which matches no expected sign.
        Assert.Equal(quarterX, Math.Sign(MathF.Round(centroid.X)));
        Assert.Equal(quarterY, Math.Sign(MathF.Round(centroid.Y)));
    }

    [Theory]
    [InlineData(FillOrigin.Left, -1)]
    [InlineData(FillOrigin.Right, 1)]
    public void A_horizontal_fill_grows_from_its_origin(FillOrigin origin, int side)
    {
        var geometry = new ImageGeometry();
        var shown = new PolygonSet();

        // A share of 0.3 covers 30 of the 100 units: -50 to -20 from the left, 20 to 50 from the
        // right.
        geometry.Build(ImageShape.RoundedRectangle, 10f, Square, FillMethod.Horizontal, origin, 0.3f, true, shown);

        Assert.Equal(side, Math.Sign(Centroid(shown).X));
    }

    /// <summary>
    /// The plain mean of all corner points, not weighted by area; a point shared by two polygons
    /// counts twice. That is enough for telling sides. An empty set gives zero, so a fill that
    /// shows nothing fails the sign checks.
    /// </summary>
    private static Vector2 Centroid(PolygonSet set)
    {
        var sum = Vector2.Zero;
        var count = 0;
        for (var i = 0; i < set.PolygonCount; i++)
        {
            foreach (var p in set.Polygon(i))
            {
                sum += p;
                count++;
            }
        }
        return count == 0 ? Vector2.Zero : sum / count;
    }
}
