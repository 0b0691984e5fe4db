using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Engine.RaylibBackend;

/// <summary>
/// A texture's mipmap levels made on the CPU, each texel as the GL's own mipmap generation makes it (the two texels
/// across averaged, rounding up, then the two rows), so uploading them looks the same as generating them on the GPU.
/// A software GL compiles a shader the first few times it generates mipmaps, some 70 ms each; uploading levels costs
/// nothing like it.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>How many levels a full chain of a picture this size has, down to 1x1.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size /= 2) levels++;
        return levels;
    }

    /// <summary>Replaces a one-level image of 8-bit channels by its full mipmap chain; false (image untouched) for other formats.</summary>
    public static bool TryBuild(ref RlImage image)
    {
        var channels = Channels(image.Format);
        if (channels == 0 || image.Mipmaps != 1 || image.Width < 1 || image.Height < 1) return false;
        int width = image.Width, height = image.Height;
        var levels = LevelCount(width, height);
        if (levels == 1) return true;
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * channels;
        var data = (byte*)Raylib.MemAlloc((uint)total);
        var baseBytes = (long)width * height * channels;
        Buffer.MemoryCopy(image.Data, data, total, baseBytes);
        // One row of the level being made, filtered across, before the rows are averaged.
        var across = new int[(width / 2 + 1) * channels * 2];
        var source = data;
        var target = data + baseBytes;
        for (int l = 1, w = width, h = height; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Shrink(source, w, h, target, nw, nh, channels, across);
            source = target;
            target += (long)nw * nh * channels;
            w = nw;
            h = nh;
        }
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
        return true;
    }

    private static int Channels(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    private static void Shrink(byte* source, int w, int h, byte* target, int nw, int nh, int channels, int[] across)
    {
        var row = nw * channels;
        for (var y = 0; y < nh; y++)
        {
            Sample(y, h, nh, out var y0, out var y1, out var fy);
            Across(source + (long)y0 * w * channels, w, nw, channels, across, 0);
            Across(source + (long)y1 * w * channels, w, nw, channels, across, row);
            var output = target + (long)y * row;
            for (var i = 0; i < row; i++) output[i] = (byte)Lerp(across[i], across[row + i], fy);
        }
    }

    private static void Across(byte* line, int w, int nw, int channels, int[] into, int at)
    {
        for (var x = 0; x < nw; x++)
        {
            Sample(x, w, nw, out var x0, out var x1, out var fx);
            for (var c = 0; c < channels; c++) into[at + x * channels + c] = Lerp(line[x0 * channels + c], line[x1 * channels + c], fx);
        }
    }

    // The two texels a linear sample at the centre of texel i of the smaller level falls between, and the weight of the
    // second in 256ths (clamped at the edge, as the GL samples the level above).
    private static void Sample(int i, int size, int newSize, out int first, out int second, out int weight)
    {
        if (size == 1)
        {
            first = second = 0;
            weight = 0;
            return;
        }
        if (size == newSize * 2)
        {
            first = i * 2;
            second = first + 1;
            weight = 128;
            return;
        }
        var u = (i + 0.5) * size / newSize - 0.5;
        first = Math.Clamp((int)Math.Floor(u), 0, size - 1);
        second = Math.Min(first + 1, size - 1);
        weight = (int)Math.Round((u - Math.Floor(u)) * 256);
    }

    private static int Lerp(int a, int b, int weight) => a + (((b - a) * weight + 128) >> 8);
}
