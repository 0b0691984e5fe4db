/*
 * Checks PNG bytes without decoding the picture. The path overload reads the file and hands its
 * bytes to the other, which checks the header, walks the chunks verifying each checksum while
 * gathering the image data, then inflates that data and counts its bytes. The result is null when
 * no problem is found, otherwise a phrase written to follow the file's name.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.UI;

/// <summary>
/// Whether a PNG is whole enough to hand to the window library's decoder: its signature and header, every chunk inside
/// the file with its checksum, the image data present and inflating to all of the picture's rows, and its end chunk.
/// </summary>
public static class PngFileCheck
{
    /// <summary>The largest side a texture can hold.</summary>
    public const int MaxSide = 16384;

    public static string? Problem(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read: {e.Message}";
        }
        return Problem(data);
    }

    public static string? Problem(byte[] data)
    {
        // Signature 8, chunk length 4, chunk type 4, width 4 and height 4 make 24 bytes, so the
        // fixed slices below stay inside the array.
        if (data.Length < 24) return "is not a PNG image (too short)";
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        var span = data.AsSpan();
        if (!span[..8].SequenceEqual(signature) || !span.Slice(12, 4).SequenceEqual("IHDR"u8)) return "is not a PNG image";
        var width = BinaryPrimitives.ReadUInt32BigEndian(span.Slice(16, 4));
        var height = BinaryPrimitives.ReadUInt32BigEndian(span.Slice(20, 4));
        if (width is 0 or > MaxSide || height is 0 or > MaxSide) return $"is a PNG of {width}x{height}, which no texture can hold";

        using var image = new MemoryStream();
        // The walk starts right after the signature, so the header chunk is visited again for its
        // checksum, depth, colour type and interlace flag.
        var at = 8;
        var ended = false;
        byte depth = 0, colour = 0, interlace = 0;
        while (at < data.Length && !ended)
        {
            // A chunk takes 12 bytes besides its body: length, type and checksum.
            if (at + 12 > data.Length) return "is cut off (a chunk is incomplete)";
            var length = BinaryPrimitives.ReadUInt32BigEndian(span.Slice(at, 4));
            // Subtracting on the right avoids overflow for a huge length, and passing this test is
            // what makes the casts to int below valid.
            if (length > data.Length - at - 12) return "is cut off (a chunk runs past the end of the file)";
            var type = span.Slice(at + 4, 4);
            var body = span.Slice(at + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(span.Slice(at + 8 + (int)length, 4));
            // The checksum covers the type and the body but not the length field.
            if (Crc32(span.Slice(at + 4, 4 + (int)length)) != crc) return $"is damaged (the checksum of its {System.Text.Encoding.ASCII.GetString(type)} chunk is wrong)";
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return "is damaged (its header is short)";
                (depth, colour, interlace) = (body[8], body[9], body[12]);
            }
            else if (type.SequenceEqual("IDAT"u8)) image.Write(body);
            else if (type.SequenceEqual("IEND"u8)) ended = true;
            // The loop ends at the end chunk, so bytes after it are not looked at.
            at += 12 + (int)length;
        }
        if (!ended) return "is cut off (it has no end chunk)";
        if (image.Length == 0) return "has no image data";
        // Samples per pixel by colour type; a palette image (3) stores one index per pixel. Zero
        // marks an unknown type.
        var channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) return $"has a colour type {colour} at depth {depth}, which no decoder reads";
        // Bits are rounded up to whole bytes, plus one filter byte per row: 10 pixels of 1-bit
        // grey take 2 + 1 = 3 bytes, 100 pixels of 8-bit RGBA take 401. Interlaced images divide
        // their rows differently, so for them just one inflated byte is required.
        var rowBytes = ((long)width * channels * depth + 7) / 8 + 1;
        var expected = interlace == 0 ? rowBytes * height : 1;
        // Writing left the position at the end. The image data chunks form one compressed stream,
        // hence the joined buffer. Reading stops once the expected count is reached, so surplus
        // data is not inflated to its end.
        image.Position = 0;
        long inflated = 0;
        try
        {
            using var inflate = new ZLibStream(image, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            int n;
            while ((n = inflate.Read(buffer, 0, buffer.Length)) > 0 && inflated < expected) inflated += n;
        }
        catch (InvalidDataException)
        {
            return "is damaged (its image data does not inflate)";
        }
        if (inflated < expected) return $"is cut off (its image data holds {inflated} of {expected} bytes)";
        return null;
    }

    private static readonly uint[] Table = MakeTable();

    /// <summary>
    /// Entry n is the CRC-32 remainder of the single byte n, low bit first. For 128, seven shifts
    /// bring it to 1 and the eighth step yields 0xEDB88320.
    /// </summary>
    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
