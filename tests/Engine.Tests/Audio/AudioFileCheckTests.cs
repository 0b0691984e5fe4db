/*
 * Checks that the audio file check judges a file by its first bytes and not by its extension,
 * since all cases use the same .ogg path. It returns null for a playable file and otherwise a word
 * for the problem.
 */
using System.Text;

namespace Engine.Tests.Audio;

using Engine.Audio;
using Engine.UI;

public sealed class AudioFileCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own folder and no file is left
    /// from the case before.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("clips").FullName;

    private static byte[] Wave()
    {
        var bytes = new byte[48];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(bytes, 0);
        // The size field in bytes 4 to 7 stays zero, so these headers pass on their markers alone.
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(bytes, 8);
        return bytes;
    }

    private static byte[] Ogg(bool vorbis)
    {
        var bytes = new byte[58];
        Encoding.ASCII.GetBytes("OggS").CopyTo(bytes, 0);
        // An Ogg page header with one segment takes 28 bytes, so the codec's identification packet
        // begins here.
        if (vorbis) Encoding.ASCII.GetBytes("\u0001vorbis").CopyTo(bytes, 28);
        return bytes;
    }

    public static TheoryData<string, byte[]?, string?> Files => new()
    {
        { "a WAV file", Wave(), null },
        { "an OGG Vorbis file", Ogg(vorbis: true), null },
        { "an OGG file of another codec", Ogg(vorbis: false), "damaged" },
        { "a WAV header cut short", Wave()[..20], "damaged" },
        { "an empty file", Array.Empty<byte>(), "damaged" },
        { "text", Encoding.ASCII.GetBytes("<html>not found</html> and then some more text to fill a header"), "damaged" },
        { "no file", null, "missing" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_a_file_that_starts_as_a_sound_looks_playable(string what, byte[]? bytes, string? problem)
    {
        var path = Path.Combine(_folder, "clip.ogg");
        // A null array writes nothing, which leaves the path missing.
        if (bytes is not null) File.WriteAllBytes(path, bytes);

        Assert.True(problem == AudioFileCheck.Problem(path), $"{what}: {AudioFileCheck.Problem(path) ?? "playable"}");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
