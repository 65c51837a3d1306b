namespace Kalder.Engine.Tests.Rendering;

/// <summary>Deferred textures: painted only once a pixel is needed, from a painting they copy and fit to their size.</summary>
public class TextureTests
{
    private static readonly Color A = new(1f, 0f, 0f, 1f), B = new(0f, 0f, 1f, 1f);

    [Fact]
    public void A_deferred_texture_paints_once_on_first_use_and_never_writes_into_its_painting()
    {
        int paints = 0;
        Color[] shared = [A, B, A, B];
        var t = Texture2D.Deferred(2, 2, () => { paints++; return shared; });
        t.Apply();
        Assert.False(t.painted);
        Assert.Equal(0, paints);

        Assert.Equal(B, t.GetPixel(1, 0));
        t.SetPixel(1, 0, A);
        Assert.Equal(A, t.GetPixel(1, 0));
        Assert.Equal(1, paints);
        // another texture from the same painting still sees it as painted
        Assert.Equal(B, shared[1]);
        Assert.Equal(B, Texture2D.Deferred(2, 2, () => shared).GetPixel(1, 0));
    }

    // pixels painted -> what the 2x2 texture holds: cut to its size, or white where the painting falls short
    [Theory]
    [InlineData(6, new[] { true, false, true, false })]
    [InlineData(2, new[] { true, false, false, false })]
    [InlineData(0, new[] { false, false, false, false })]
    public void A_deferred_painting_of_the_wrong_size_is_fitted(int made, bool[] painted)
    {
        var paint = Enumerable.Range(0, made).Select(i => i % 2 == 0 ? A : B).ToArray();
        var pixels = Texture2D.Deferred(2, 2, () => paint).GetPixels();
        for (int i = 0; i < 4; i++) Assert.Equal(painted[i] ? A : i < made ? B : Color.white, pixels[i]);
    }

    [Fact]
    public void A_painting_that_fails_leaves_a_white_texture()
    {
        var t = Texture2D.Deferred(3, 1, () => throw new InvalidOperationException("no palette"));
        Assert.All(t.GetPixels(), c => Assert.Equal(Color.white, c));
    }
}
