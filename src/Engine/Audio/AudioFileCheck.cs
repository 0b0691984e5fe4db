namespace Engine.Audio;

/// <summary>A cheap look at a sound file before anything decodes it: is it there, and does it start as OGG Vorbis or WAV?</summary>
public static class AudioFileCheck
{
    /// <summary>Null for a file that looks playable, else "missing" or "damaged".</summary>
    public static string? Problem(string path)
    {
        if (!File.Exists(path)) return "missing";
        try
        {
            Span<byte> head = stackalloc byte[64];
            int read;
            using (var file = File.OpenRead(path)) read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            head = head[..read];
            return IsOggVorbis(head) || IsWave(head) ? null : "damaged";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "missing";
        }
    }

    // The first page of an OGG file holds the Vorbis identification packet: 0x01 then "vorbis".
    private static bool IsOggVorbis(ReadOnlySpan<byte> head) =>
        head.Length >= 35 && head[..4].SequenceEqual("OggS"u8) && head.IndexOf("\u0001vorbis"u8) > 0;

    private static bool IsWave(ReadOnlySpan<byte> head) =>
        head.Length >= 44 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8);
}
