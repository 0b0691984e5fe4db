/*
 * Compares, byte for byte, the mipmap levels MipChain.TryBuild makes on the CPU with the levels
 * the GL generates for the same image. Both theories only prepare a picture, one from the sprites
 * folder and one of seeded noise, then pass it to AssertSameLevels, which uploads both versions
 * and reads each level back through Read. The GL calls need a current context, so the theories
 * touch the window's backend before anything else.
 */
using System.Runtime.InteropServices;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// Smooth textures are uploaded with mipmap levels made on the CPU instead of asking the GL to make them: every level
/// must be the GL's own, texel for texel, or the game would look different from far and small.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class MipChainTests
{
    private const int Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    [DllImport("libGL.so.1")] private static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] private static extern void glGetTexImage(int target, int level, int format, int type, void* pixels);

    private readonly WindowFixture _window;

    public MipChainTests(WindowFixture window) => _window = window;

    /// <summary>
    /// The ordinal sort gives the cases the same order whatever order the file system lists them
    /// in.
    /// </summary>
    public static TheoryData<string> Sprites()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(WindowFixture.ContentRoot, "sprites"), "*.png").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [WindowTheory]
    [MemberData(nameof(Sprites))]
    public void The_game_s_pictures_get_the_GL_s_own_levels(string file)
    {
        _ = _window.Backend;
        var image = Raylib.LoadImage(Path.Combine(WindowFixture.ContentRoot, "sprites", file));
        Raylib.ImageFlipVertical(ref image);
        AssertSameLevels(image);
    }

    [WindowTheory]
    [InlineData(1, 1)]
    [InlineData(1, 9)]
    [InlineData(5, 3)]
    [InlineData(7, 7)]
    [InlineData(33, 17)]
    [InlineData(100, 60)]
    [InlineData(768, 512)]
    public void Any_size_gets_the_GL_s_own_levels(int width, int height)
    {
        _ = _window.Backend;
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.White);
        // The seed comes from the size, so a failing case repeats with the same noise: 5x3 seeds
        // with 158.
        var random = new Random(width * 31 + height);
        var bytes = (byte*)image.Data;
        for (var i = 0; i < width * height * 4; i++) bytes[i] = (byte)random.Next(256);
        AssertSameLevels(image);
    }

    /// <summary>
    /// Takes ownership of the image: the finally block unloads it along with the copy and both
    /// textures.
    /// </summary>
    private static void AssertSameLevels(Raylib_cs.Image image)
    {
        // TryBuild changes the image it is given, so it gets a copy and the GL starts from the
        // plain picture.
        var chain = Raylib.ImageCopy(image);
        Assert.True(MipChain.TryBuild(ref chain), $"format {image.Format}");
        var generated = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref generated);
        var uploaded = Raylib.LoadTextureFromImage(chain);
        try
        {
            Assert.Equal(Math.Max(1, generated.Mipmaps), uploaded.Mipmaps);
            // Each side halves, rounding down, and stops at 1: 5x3 is read as 5x3, 2x1 and 1x1.
            for (int level = 0, w = image.Width, h = image.Height; level < uploaded.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                var expected = Read(generated.Id, level, w, h);
                var actual = Read(uploaded.Id, level, w, h);
                // The common prefix is as long as the array only when all bytes agree; otherwise
                // its length is the index of the first difference.
                var first = expected.AsSpan().CommonPrefixLength(actual);
                Assert.True(first == expected.Length, $"level {level} ({w}x{h}) differs first at byte {first}");
            }
        }
        finally
        {
            Raylib.UnloadTexture(generated);
            Raylib.UnloadTexture(uploaded);
            Raylib.UnloadImage(chain);
            Raylib.UnloadImage(image);
        }
    }

    private static byte[] Read(uint texture, int level, int width, int height)
    {
        // glGetTexImage writes the whole level through a bare pointer, so width and height must be
        // that level's true size, at four bytes a texel.
        var pixels = new byte[width * height * 4];
        glBindTexture(Texture2D, texture);
        fixed (byte* p = pixels) glGetTexImage(Texture2D, level, Rgba, UnsignedByte, p);
        glBindTexture(Texture2D, 0);
        return pixels;
    }
}
