namespace Canvasbeat.Audio;

public enum AudioKind { Wav, Ogg, Mp3, Flac, Qoa, Opus }

public static class AudioKinds
{
    /// <summary>Tells the format from the file's first bytes, so a renamed file is still read right; null when none fits.</summary>
    public static AudioKind? Sniff(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8)) return AudioKind.Wav;
        if (head.Length >= 36 && head[..4].SequenceEqual("OggS"u8) && head[28..36].SequenceEqual("OpusHead"u8)) return AudioKind.Opus;
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8)) return AudioKind.Ogg;
        if (head.Length >= 4 && head[..4].SequenceEqual("fLaC"u8)) return AudioKind.Flac;
        if (head.Length >= 4 && head[..4].SequenceEqual("qoaf"u8)) return AudioKind.Qoa;
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return AudioKind.Mp3;
        // A bare MPEG audio frame: 11 sync bits, layer III, a valid bitrate and sample-rate index.
        if (head.Length >= 4 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0 && (head[1] & 0x06) == 0x02
            && (head[2] & 0xF0) != 0xF0 && (head[2] & 0x0C) != 0x0C) return AudioKind.Mp3;
        return null;
    }

    /// <summary>Names the audio formats that are recognised but not read, so the player is told what the file is.</summary>
    public static string? Unsupported(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 12 && head[..4].SequenceEqual("FORM"u8) && (head[8..12].SequenceEqual("AIFF"u8) || head[8..12].SequenceEqual("AIFC"u8))) return "AIFF";
        if (head.Length >= 8 && head[4..8].SequenceEqual("ftyp"u8)) return "MP4 / M4A (AAC)";
        if (head.Length >= 4 && head[..4].SequenceEqual(new byte[] { 0x30, 0x26, 0xB2, 0x75 })) return "WMA";
        if (head.Length >= 4 && head[..4].SequenceEqual("MThd"u8)) return "MIDI";
        return null;
    }

    /// <summary>The formats read, for a message to a player whose file is of another.</summary>
    public const string ReadFormats = "WAV, OGG, Opus, MP3, FLAC or QOA";

    public static string Extension(AudioKind kind) => kind switch
    {
        AudioKind.Wav => ".wav",
        AudioKind.Ogg => ".ogg",
        AudioKind.Mp3 => ".mp3",
        AudioKind.Flac => ".flac",
        AudioKind.Opus => ".opus",
        _ => ".qoa",
    };
}
