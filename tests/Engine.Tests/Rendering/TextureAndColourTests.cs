/*
 * Checks the plain data side of textures, colours and materials: how pixels are laid out in bytes,
 * which sizes and positions are refused, how hex text is read, how colour values are clamped and
 * rounded, and what a material copy keeps. Nothing here makes a runtime, so each test stands
 * alone.
 */
namespace Quarry.Engine.Tests.Rendering;

public class TextureAndColourTests
{
    [Fact]
    public void Pixels_are_rgba_rows_from_the_top()
    {
        var t = new Texture(3, 2);
        t.SetPixel(2, 1, Colour.FromBytes(10, 20, 30, 40));
        // In a texture 3 wide, pixel (2, 1) starts at byte (1 * 3 + 2) * 4 = 20, the last four of
        // 24.
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, t.Pixels.AsSpan(((1 * 3) + 2) * 4, 4).ToArray());
        Assert.Equal(Colour.FromBytes(10, 20, 30, 40), t.GetPixel(2, 1));
        // The version has to grow when pixels change, so that a holder of an older number can
        // tell.
        int v = t.Version;
        t.Fill(Colour.White);
        Assert.True(t.Version > v);
        Assert.All(t.Pixels, b => Assert.Equal(255, b));
    }

    /// <summary>
    /// Valid positions are 0 to 2 across and 0 to 1 down; these are the first ones past an edge.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void A_pixel_outside_is_refused(int x, int y) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(3, 2).SetPixel(x, y, Colour.Red));

    [Fact]
    public void Textures_of_no_size_or_with_the_wrong_bytes_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new Texture(0, 4));
        // 2 × 2 pixels of four bytes need 16, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[15]));
        Assert.Throws<ArgumentException>(() => new RenderTexture(16, 0));
    }

    [Fact]
    public void A_render_texture_has_no_pixels_to_touch()
    {
        var t = new RenderTexture(8, 8);
        Assert.Empty(t.Pixels);
        // The position is within the size, so the refusal is about the kind of texture and not the
        // range.
        Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
    }

    /// <summary>
    /// The hash, the letter case and outer spaces do not matter. Six digits mean full alpha; eight
    /// carry alpha last, where 80 is 128.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData(" #000000 ", 0, 0, 0, 255)]
    public void Hex_colours_are_read(string text, int r, int g, int b, int a)
    {
        Assert.True(Colour.TryParseHex(text, out Colour c));
        Assert.Equal(Colour.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    /// <summary>
    /// Bad text, null included, gives false and white instead of an exception. The three-digit
    /// short form counts as bad.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00000")]
    public void Garbage_is_not_a_colour(string? text)
    {
        Assert.False(Colour.TryParseHex(text, out Colour c));
        Assert.Equal(Colour.White, c);
    }

    [Fact]
    public void Lerp_clamps_and_bytes_round()
    {
        Assert.Equal(Colour.White, Colour.Lerp(Colour.Black, Colour.White, 2f));
        Assert.Equal(new Colour(0.5f, 0.5f, 0.5f), Colour.Lerp(Colour.Black, Colour.White, 0.5f));
        Assert.Equal(255, Colour.ToByte(1.7f));
        Assert.Equal(0, Colour.ToByte(-0.2f));
        // 0.5 × 255 is 127.5, which rounds up to 128; cutting it off would give 127.
        Assert.Equal(128, Colour.ToByte(0.5f));
        Assert.Equal("#FF800080", Colour.FromBytes(255, 128, 0, 128).ToString());
    }

    [Fact]
    public void A_material_copy_is_its_own()
    {
        var m = new Material(Colour.Red) { Transparent = true };
        Material c = m.Copy();
        c.Colour = Colour.Blue;
        // The colour is the copy's own from here on, while Transparent came across from the
        // source.
        Assert.Equal(Colour.Red, m.Colour);
        Assert.True(c.Transparent);
    }
}
