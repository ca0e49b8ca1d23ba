/*
 * Reads the committed PNG of each gun and checks its canvas, its transparent corners and how well
 * the gun fills the space. The last test builds each blueprint again, renders it and compares the
 * bytes with the stored picture, so a visible change to the drawing code or the catalogue fails
 * until the pictures are generated again.
 */
using System.Collections.Concurrent;
using Ironyard.Content.Guns;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Tests.Guns;

public class GunPictureTests(CatalogueFixture catalogue) : IClassFixture<CatalogueFixture>
{
    private string Folder => GunPictureGenerator.PicturesFolder(catalogue.Assets);

    [Fact]
    public void Every_gun_has_a_picture_on_the_shared_canvas_with_a_transparent_surround()
    {
        Assert.All(catalogue.Records, record =>
        {
            var picture = PngFile.Decode(File.ReadAllBytes(GunPictureGenerator.PicturePath(Folder, record)));

            Assert.Equal((GunPictureRenderer.Width, GunPictureRenderer.Height), (picture.Width, picture.Height));
            foreach (var (x, y) in new[] { (0, 0), (picture.Width - 1, 0), (0, picture.Height - 1), (picture.Width - 1, picture.Height - 1) })
                Assert.Equal(0, picture.Alpha(x, y));
            // Rgba holds four bytes a pixel with alpha last, hence p * 4 + 3. Only fully opaque
            // pixels count, so soft edges do not help a gun reach its tenth of the canvas.
            int opaque = Enumerable.Range(0, picture.Width * picture.Height).Count(p => picture.Rgba[p * 4 + 3] == 255);
            Assert.True(opaque > picture.Width * picture.Height / 10, $"{record.GunName} covers only {opaque} pixels");
        });
    }

    [Fact]
    public void The_gun_fills_the_canvas_up_to_its_margin()
    {
        Assert.All(catalogue.Records, record =>
        {
            var picture = PngFile.Decode(File.ReadAllBytes(GunPictureGenerator.PicturePath(Folder, record)));
            // A column counts when one of its pixels has alpha above 128, so faint edges do not
            // widen the gun. The columns come in rising order, which makes the first and last
            // entries its left and right limits; an empty picture fails when they are indexed.
            var columns = Enumerable.Range(0, picture.Width).Where(x => Enumerable.Range(0, picture.Height).Any(y => picture.Alpha(x, y) > 128)).ToArray();
            var rows = Enumerable.Range(0, picture.Height).Where(y => Enumerable.Range(0, picture.Width).Any(x => picture.Alpha(x, y) > 128)).ToArray();

            // Fitted: the gun touches the margin on the long side and never the canvas border.
            Assert.True(columns[0] > 0 && rows[0] > 0 && columns[^1] < picture.Width - 1 && rows[^1] < picture.Height - 1);
            // One direction is enough: a long gun is limited by the width, a compact one by the
            // height.
            Assert.True(columns[^1] - columns[0] > picture.Width * 0.85 || rows[^1] - rows[0] > picture.Height * 0.8,
                $"{record.GunName} is not fitted to the canvas");
        });
    }

    [Fact]
    public void Committed_pictures_are_what_the_generator_draws_now()
    {
        // The loop body runs on several threads, so names go into a concurrent bag, and asserting
        // after the loop reports the stale pictures together.
        var stale = new ConcurrentBag<string>();
        Parallel.For(0, catalogue.Records.Count, i =>
        {
            var record = catalogue.Records[i];
            using var picture = GunPictureRenderer.Render(GunBlueprintFactory.Build(record, i + 1));
            var drawn = PngFile.Pixels(picture).Rgba;
            var stored = PngFile.Decode(File.ReadAllBytes(GunPictureGenerator.PicturePath(Folder, record))).Rgba;
            // A level or two of difference is allowed for floating-point differences between machines.
            int differing = drawn.Zip(stored).Count(pair => Math.Abs(pair.First - pair.Second) > 2);
            // Up to one byte in a thousand may differ by more than 2: a 100 × 100 picture has
            // 40000 bytes, of which 40 may.
            if (differing > drawn.Length / 1000)
                stale.Add($"{record.GunName} ({differing} bytes differ)");
        });

        Assert.True(stale.IsEmpty, "re-run `dotnet run --project src/Ironyard.Content -- guns`: " + string.Join(", ", stale));
    }
}
