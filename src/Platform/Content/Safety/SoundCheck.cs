using System.Buffers.Binary;
using System.Text;
using NVorbis;

namespace Tapaleta.Platform.Content;

/// <summary>
/// A sound checked before the audio device's decoders see it: a WAV file's chunks must lie inside
/// the file and describe a format the device plays; an Ogg Vorbis file's pages must all be whole, its
/// headers' lengths must fit in them, and its stream must start decoding (NVorbis, a managed decoder, so a damaged file is an exception
/// here, not a crash there).
/// </summary>
internal static class SoundCheck
{
    /// <summary>The sound's fault in a few words, or null when it plays.</summary>
    public static string? Fault(string path, byte[] sound)
    {
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return WavFault(sound);
        if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) return OggFault(sound);
        return "not a .wav or .ogg sound";
    }

    private static string? WavFault(byte[] wav)
    {
        if (wav.Length < 12 || Tag(wav, 0) != "RIFF" || Tag(wav, 8) != "WAVE") return "not a WAV file (no RIFF/WAVE header)";
        (int Offset, int Length)? fmt = null, data = null;
        long at = 12;
        while (at + 8 <= wav.Length)
        {
            var id = Tag(wav, (int)at);
            long length = BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan((int)at + 4, 4));
            long start = at + 8;
            if (start + length > wav.Length)
            {
                // A data chunk cut short is a damaged file; so is any other chunk running past the end.
                return $"cut short: chunk '{id.Trim()}' ends at byte {start + length}, the file has {wav.Length}";
            }
            if (id == "fmt " && fmt is null) fmt = ((int)start, (int)length);
            else if (id == "data" && data is null) data = ((int)start, (int)length);
            at = start + length + (length & 1); // chunks are padded to an even length
        }
        if (fmt is not { } f) return "no 'fmt ' chunk";
        if (data is not { } d) return "no 'data' chunk";
        if (f.Length < 16) return "the 'fmt ' chunk is too short";

        var format = wav.AsSpan(f.Offset, f.Length);
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(format[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        if (tag == 0xFFFE)
        {
            if (f.Length < 40) return "the extensible 'fmt ' chunk is too short";
            tag = BinaryPrimitives.ReadUInt16LittleEndian(format[24..]); // the sub-format GUID starts with the plain format tag
        }
        bool pcm = tag == 1 && bits is 8 or 16 or 24 or 32;
        bool floats = tag == 3 && bits is 32 or 64;
        if (!pcm && !floats) return $"format {tag} with {bits}-bit samples; only PCM (8, 16, 24, 32 bits) and float (32, 64 bits) play";
        if (channels is < 1 or > 8) return $"{channels} channels (1 to 8 play)";
        if (rate is < 1000 or > 384000) return $"{rate} samples a second (1000 to 384000 play)";
        if (blockAlign != channels * bits / 8) return $"frames of {blockAlign} bytes, but {channels} channels of {bits} bits need {channels * bits / 8}";
        if (d.Length < blockAlign) return "no sound in the 'data' chunk";
        double seconds = (double)d.Length / blockAlign / rate;
        if (seconds > ContentLimits.SoundSeconds) return $"{seconds:0} seconds long, more than the {ContentLimits.SoundSeconds:0} a sound may last";
        return null;
    }

    /// <summary>Every page whole, then the Vorbis headers and the first second of sound decoded.</summary>
    private static string? OggFault(byte[] ogg)
    {
        if (OggPages.Fault(ogg) is { } pages) return pages;
        if (VorbisHeaders.Fault(ogg) is { } headers) return headers;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(ogg, writable: false), closeOnDispose: true);
            if (reader.Channels is < 1 or > 8) return $"{reader.Channels} channels (1 to 8 play)";
            if (reader.SampleRate is < 1000 or > 384000) return $"{reader.SampleRate} samples a second (1000 to 384000 play)";
            if (reader.TotalTime.TotalSeconds > ContentLimits.SoundSeconds)
                return $"{reader.TotalTime.TotalSeconds:0} seconds long, more than the {ContentLimits.SoundSeconds:0} a sound may last";
            var buffer = new float[reader.Channels * reader.SampleRate];
            return reader.ReadSamples(buffer, 0, buffer.Length) > 0 ? null : "no sound in it";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"the Ogg Vorbis stream cannot be decoded ({e.Message.TrimEnd('.')})";
        }
    }

    private static string Tag(byte[] b, int at) => Encoding.ASCII.GetString(b, at, 4);
}
