/*
 * Checks the strip thumbnails as pictures and as cached files. The first test renders day and
 * night directly and judges size, number of colours, brightness and the colour of two spots. The
 * second goes through Cached with a content factory that counts its calls, so the count shows
 * whether a picture was drawn or read from disk.
 */
using Quartermile.Content.Strips;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Tests.Content.Strips;

public sealed class StripThumbnailTests
{
    [Fact]
    public void Thumbnails_picture_each_strip_in_its_own_light_not_a_flat_colour()
    {
        var day = StripThumbnail.Render(StripContent.Create(StripLook.Day));
        var night = StripThumbnail.Render(StripContent.Create(StripLook.Night));
        Assert.Equal((320, 140), (day.width, day.height));
        foreach (var picture in new[] { day, night })
            Assert.True(picture.GetPixels32().Distinct().Count() > 300, $"{picture.name} has too few colours to be a picture");
        Assert.True(Brightness(night) < Brightness(day) * 0.7f, $"night {Brightness(night):0.00}, day {Brightness(day):0.00}");
        // The strip runs up the middle of the picture: paving at the bottom centre, sky above.
        var road = day.GetPixel(day.width / 2, 4);
        // Row 0 is the bottom of the picture, so height - 3 lies just under the top edge.
        var sky = day.GetPixel(day.width / 2, day.height - 3);
        // Paving is grey, so its red and blue are nearly equal, while the day sky has more blue
        // than red.
        Assert.True(MathF.Abs(road.r - road.b) < 0.12f, $"bottom centre {road} is not paving");
        Assert.True(sky.b > sky.r, $"top centre {sky} is not the day sky");
    }

    [Fact]
    public void A_thumbnail_is_drawn_once_then_read_from_the_data_folder_and_drawn_again_when_its_file_is_damaged()
    {
        string folder = Directory.CreateTempSubdirectory("qm-thumbs-").FullName;
        try
        {
            int drawn = 0;
            // Each call counts as one drawing, so Cached must ask for the content only when it has
            // no usable file.
            StripContent Content() { drawn++; return StripContent.Create(StripLook.Dusk); }
            var first = StripThumbnail.Cached(StripLook.Dusk, folder, Content);
            var second = StripThumbnail.Cached(StripLook.Dusk, folder, Content);
            Assert.Equal(1, drawn);
            Assert.Equal(first.GetPixels32(), second.GetPixels32());

            string file = Path.Combine(folder, "thumbnails", "dusk.rgba");
            // Keeps only the first 100 bytes, so the file is still there under its name but is cut
            // short.
            File.WriteAllBytes(file, File.ReadAllBytes(file)[..100]);
            var redrawn = StripThumbnail.Cached(StripLook.Dusk, folder, Content);
            Assert.Equal(2, drawn);
            Assert.Equal(first.GetPixels32(), redrawn.GetPixels32());
            // Another look's figures make another picture, not the cached one.
            StripThumbnail.Cached(StripLook.Dusk with { SunIntensity = 0.3f }, folder, Content);
            // The content handed over is still plain dusk; only the requested look differs. The
            // cache must therefore tell looks apart by their figures, not by name alone.
            Assert.Equal(3, drawn);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Mean of red, green and blue over all pixels, from 0 for black to 1 for white, since 765 is 3
    /// * 255. Alpha is left out.
    /// </summary>
    private static float Brightness(Texture2D t) => (float)t.GetPixels32().Average(p => (p.r + p.g + p.b) / 765.0);
}
