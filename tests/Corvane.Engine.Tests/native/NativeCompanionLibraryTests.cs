/*
 * Checks the stbi_ loading calls of NativeCompanionLibrary on small PNG files that each test
 * writes into its own temporary folder. Pixels come back as a byte array with the bottom row
 * first, and the sizes and channel counts through out parameters. The tests cover the pixel
 * layout, the different size rules for picture and preview, files that can't be decoded, how
 * colours are averaged, and decoding from several threads at once.
 */
using Corvane.Engine.Native;

namespace Corvane.Engine.Tests.Native;

public class NativeCompanionLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the fixed file
    /// names used below can't collide between cases.
    /// </summary>
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    // A 4 x 2 picture: top row red | blue halves, bottom row green | white halves, in each channel layout.
    private string Quadrants(int channels)
    {
        // The order is top left, top right, bottom left, bottom right. The grey values differ in
        // each quadrant, so a flipped or mirrored result can't pass by chance.
        byte[][] colours = channels switch
        {
            1 => new[] { new byte[] { 200 }, new byte[] { 100 }, new byte[] { 50 }, new byte[] { 250 } },
            2 => new[] { new byte[] { 200, 255 }, new byte[] { 100, 255 }, new byte[] { 50, 255 }, new byte[] { 250, 255 } },
            3 => new[] { new byte[] { 255, 0, 0 }, new byte[] { 0, 0, 255 }, new byte[] { 0, 255, 0 }, new byte[] { 255, 255, 255 } },
            _ => new[] { new byte[] { 255, 0, 0, 255 }, new byte[] { 0, 0, 255, 255 }, new byte[] { 0, 255, 0, 255 }, new byte[] { 255, 255, 255, 255 } },
        };
        var pixels = new List<byte>();
        // Each index is repeated to make a quadrant two pixels wide: 0, 0, 1, 1 is the top row and
        // 2, 2, 3, 3 the bottom one.
        foreach (int quadrant in new[] { 0, 0, 1, 1, 2, 2, 3, 3 }) pixels.AddRange(colours[quadrant]);
        return PngFile.Write(folder.File("quadrants" + channels + ".png"), 4, 2, channels, pixels.ToArray());
    }

    /// <summary>
    /// The expected bytes start with the bottom row: grey gives 50 and 250 first, then 200 and 100.
    /// One channel is spread to three equal bytes and two channels to grey three times plus alpha,
    /// which is why bytesPerPixel differs from channels in the first two cases.
    /// </summary>
    [Theory]
    [InlineData(1, 3, new byte[] { 50, 50, 50, 250, 250, 250, 200, 200, 200, 100, 100, 100 })]
    [InlineData(2, 4, new byte[] { 50, 50, 50, 255, 250, 250, 250, 255, 200, 200, 200, 255, 100, 100, 100, 255 })]
    [InlineData(3, 3, new byte[] { 0, 255, 0, 255, 255, 255, 255, 0, 0, 0, 0, 255 })]
    [InlineData(4, 4, new byte[] { 0, 255, 0, 255, 255, 255, 255, 255, 255, 0, 0, 255, 0, 0, 255, 255 })]
    public void Preview_is_the_picture_box_filtered_to_the_size_asked_with_rows_from_the_bottom(int channels, int bytesPerPixel, byte[] expected)
    {
        // 4 x 2 scaled to 2 x 2: each preview pixel averages the two source pixels of one quadrant.
        byte[]? pixels = NativeCompanionLibrary.stbi_load_thumbnail(Quadrants(channels), 2, 2, out int gotChannels);

        // The count reported is that of the file, not of the returned pixels: a grey file gives 1
        // although its pixels take 3 bytes.
        Assert.Equal(channels, gotChannels);
        Assert.NotNull(pixels);
        Assert.Equal(2 * 2 * bytesPerPixel, pixels!.Length);
        Assert.Equal(expected, pixels);
    }

    [Fact]
    public void Full_picture_fits_its_longer_side_within_the_size_and_the_preview_is_exactly_the_preview_size()
    {
        // The longer side, 1000, must come down to 500, so the scale is one half and 400 becomes
        // 200. The preview is 100 x 100 whatever the shape of the source.
        string wide = PngFile.Write(folder.File("wide.png"), 1000, 400, 3, PngFile.Fill(1000 * 400, 10, 20, 30));
        string small = PngFile.Write(folder.File("small.png"), 300, 200, 4, PngFile.Fill(300 * 200, 1, 2, 3, 4));

        byte[]? picture = NativeCompanionLibrary.stbi_load_image_and_thumbnail_by_same_path(wide, out byte[]? preview, 100, 100, out int channels, 500, out int width, out int height);
        Assert.Equal((500, 200, 3), (width, height, channels));
        Assert.Equal(500 * 200 * 3, picture!.Length);
        Assert.Equal(100 * 100 * 3, preview!.Length);
        // A picture of one colour must stay that colour when filtered; a rounding loss or a
        // shifted channel would show in some pixel.
        Assert.All(picture.Chunk(3), p => Assert.Equal(new byte[] { 10, 20, 30 }, p));

        // Smaller than the size: kept as it is, never enlarged. The preview comes from its own file.
        picture = NativeCompanionLibrary.stbi_load_image_and_thumbnail(small, out width, out height, 500, out channels, wide, 100, 100, out int previewChannels, out preview);
        Assert.Equal((300, 200, 4), (width, height, channels));
        Assert.Equal(300 * 200 * 4, picture!.Length);
        Assert.Equal(3, previewChannels);
        Assert.Equal(100 * 100 * 3, preview!.Length);
    }

    [Fact]
    public void Missing_or_undecodable_files_give_nothing_without_throwing_and_the_other_file_still_decodes()
    {
        string missing = folder.File("absent.png");
        string garbage = folder.File("garbage.png");
        // The first four bytes match a PNG signature and the rest don't, so the file gets past a
        // check of the opening bytes alone but can't be decoded.
        File.WriteAllBytes(garbage, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 });
        string good = Quadrants(3);

        // The last entry is a folder, a path that exists but can't be read as a file.
        foreach (string? path in new[] { missing, garbage, "", null, folder.Path })
        {
            Assert.Null(NativeCompanionLibrary.stbi_load_thumbnail(path, 100, 100, out int channels));
            Assert.Equal(0, channels);
            Assert.Null(NativeCompanionLibrary.stbi_load_image_and_thumbnail_by_same_path(path, out byte[]? preview, 100, 100, out channels, 500, out int width, out int height));
            Assert.Null(preview);
            Assert.Equal((0, 0, 0), (channels, width, height));
        }

        // The two files fail separately: a missing picture zeroes only its own size and channel
        // count, while the preview is still made. The call further down swaps the roles.
        byte[]? picture = NativeCompanionLibrary.stbi_load_image_and_thumbnail(missing, out int w, out int h, 500, out int c, good, 100, 100, out int previewChannels, out byte[]? goodPreview);
        Assert.Null(picture);
        Assert.Equal((0, 0, 0), (w, h, c));
        Assert.Equal(3, previewChannels);
        // The source is only 4 x 2, so a preview is enlarged to the size asked, unlike the full
        // picture.
        Assert.Equal(100 * 100 * 3, goodPreview!.Length);

        picture = NativeCompanionLibrary.stbi_load_image_and_thumbnail(good, out w, out h, 500, out c, garbage, 100, 100, out previewChannels, out byte[]? noPreview);
        Assert.Equal((4, 2, 3), (w, h, c));
        Assert.NotNull(picture);
        Assert.Null(noPreview);
        Assert.Equal(0, previewChannels);
    }

    [Fact]
    public void Transparent_pixels_lend_no_colour_when_averaged_and_enlarging_blends_neighbours()
    {
        // Opaque red beside fully transparent green: the average is half-covered red, not a brownish mix.
        string path = PngFile.Write(folder.File("edge.png"), 2, 1, 4, new byte[] { 255, 0, 0, 255, 0, 255, 0, 0 });
        // Colour is weighted by alpha: green has weight 0, so red stays 255, and alpha is the
        // plain mean, 127.5 rounded to 128. An unweighted mean would give red and green of about
        // 128 each.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, NativeCompanionLibrary.stbi_load_thumbnail(path, 1, 1, out _));

        // Black beside white, enlarged to 4: the outer pixels keep their colours, the inner two blend.
        string ramp = PngFile.Write(folder.File("ramp.png"), 2, 1, 1, new byte[] { 0, 240 });
        byte[] row = NativeCompanionLibrary.stbi_load_thumbnail(ramp, 4, 1, out _)!;
        // Grey comes back as three equal bytes, so one in three is enough. The output centres fall
        // at 0.25, 0.75, 1.25 and 1.75 in source pixels, whose own centres are 0.5 and 1.5; the
        // inner two therefore take a quarter and three quarters of 240, which is 60 and 180.
        Assert.Equal(new byte[] { 0, 60, 180, 240 }, row.Where((_, i) => i % 3 == 0).ToArray());
    }

    [Fact]
    public void Worker_threads_may_decode_at_the_same_time()
    {
        string path = PngFile.Write(folder.File("busy.png"), 640, 480, 3, PngFile.Fill(640 * 480, 9, 8, 7));
        // One decode made alone is the reference that the parallel ones must match byte for byte.
        byte[]? expected = NativeCompanionLibrary.stbi_load_image_and_thumbnail_by_same_path(path, out _, 100, 100, out _, 500, out _, out _);
        var results = new byte[]?[8];
        Parallel.For(0, results.Length, i => results[i] = NativeCompanionLibrary.stbi_load_image_and_thumbnail_by_same_path(path, out _, 100, 100, out _, 500, out _, out _));
        Assert.All(results, r => Assert.Equal(expected, r));
    }
}
