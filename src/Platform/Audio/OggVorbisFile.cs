/*
 * Walks the file in one loop, each page's size computed from its header moving the position to the
 * next page. A page must fit in the remaining bytes and match its Crc before its flags, serial and
 * sequence number are used. The first page sets the serial the later ones must carry, and its body
 * goes to Identification for rate and channels. The loop returns only at a page flagged as last
 * that ends exactly at the end of the file; every other outcome throws.
 */
using System.Buffers.Binary;

namespace LevelCrossing.Platform;

/// <summary>
/// Checks an Ogg Vorbis file without decoding it: every page whole and with its checksum right, one stream from its
/// first page to its last, and the Vorbis identification header. The last page's granule position is the clip's
/// length in frames, exact to the sample, so the length is known before a sample is decoded.
/// </summary>
internal static class OggVorbisFile
{
    const int HeaderBytes = 27;
    const byte FirstPage = 0x02, LastPage = 0x04;

    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The clip's sample rate, channels and frames; throws <see cref="InvalidDataException"/> with the reason.</summary>
    public static (int Rate, int Channels, long Frames) Inspect(ReadOnlySpan<byte> file)
    {
        if (file.Length < 4 || !file[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg file");
        int at = 0, pages = 0, rate = 0, channels = 0;
        uint serial = 0;
        while (at < file.Length)
        {
            if (file.Length - at < HeaderBytes || !file.Slice(at, 4).SequenceEqual("OggS"u8) || file[at + 4] != 0)
                throw new InvalidDataException($"no Ogg page at byte {at}: the file is cut short or damaged");
            var page = file[at..];
            int segments = page[26];
            if (page.Length < HeaderBytes + segments) throw new InvalidDataException($"the page at byte {at} is cut short");
            int body = 0;
            // Each table entry gives 0 to 255 bytes of body: entries 255 and 45 make a body of 300
            // and a page of 27 + 2 + 300 = 329 bytes.
            foreach (var s in page.Slice(HeaderBytes, segments)) body += s;
            int size = HeaderBytes + segments + body;
            if (page.Length < size) throw new InvalidDataException($"the page at byte {at} is cut short");
            // Crc runs over the whole span it is given, so the pages that follow must be cut off
            // first.
            page = page[..size];
            if (Crc(page) != BinaryPrimitives.ReadUInt32LittleEndian(page[22..]))
                throw new InvalidDataException($"the page at byte {at} is damaged (its checksum does not match)");
            byte flags = page[5];
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
            if (pages == 0)
            {
                if ((flags & FirstPage) == 0) throw new InvalidDataException("the first page does not begin a stream");
                serial = pageSerial;
                (rate, channels) = Identification(page[(HeaderBytes + segments)..]);
            }
            else if (pageSerial != serial || BinaryPrimitives.ReadUInt32LittleEndian(page[18..]) != pages)
                throw new InvalidDataException($"the page at byte {at} is not the next page of the stream");
            // Raised only after the check above, so there it equals the sequence number due: 1 for
            // the second page.
            pages++;
            at += size;
            if ((flags & LastPage) != 0)
            {
                if (at != file.Length) throw new InvalidDataException("more follows the stream's last page");
                long frames = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
                // AudioClip keeps the count as an int, so the upper bound keeps its cast from
                // overflowing.
                if (frames <= 0 || frames > int.MaxValue) throw new InvalidDataException($"a length of {frames} frames");
                return (rate, channels, frames);
            }
        }
        throw new InvalidDataException("the stream has no last page: the file is cut short");
    }

    static (int Rate, int Channels) Identification(ReadOnlySpan<byte> packet)
    {
        // Sixteen bytes reach just past the sample rate, the last field read here (bytes 12 to
        // 15).
        if (packet.Length < 16 || packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("not a Vorbis stream");
        int channels = packet[11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(packet[12..]);
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels; mono or stereo expected");
        if (rate is < 8000 or > 192000) throw new InvalidDataException($"sample rate {rate}");
        return (rate, channels);
    }

    /// <summary>The page's checksum, taken with its own checksum field as zeros.</summary>
    static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            // The register's top byte, mixed with the input byte, picks the entry, so the index
            // stays within 0 to 255.
            crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        }
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            // Highest bit first: for i = 1, seven shifts bring the bit to the top and the eighth
            // drops it, leaving 0x04c11db7 as entry 1.
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04c11db7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
