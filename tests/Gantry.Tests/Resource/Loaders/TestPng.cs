/*
 * Builds a complete PNG in memory: the signature, then the IHDR, IDAT and IEND chunks in the order
 * the format demands. Solid lays out the file, Pixels supplies the compressed image and Chunk
 * frames a piece with its length and checksum. All channels are 0xFF, so the picture is opaque
 * white.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Gantry.Tests.Resource.Loaders;

/// <summary>Writes solid-colour RGBA PNG files for fixture textures.</summary>
internal static class TestPng
{
    public static byte[] Solid(int width, int height)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel and colour type 6, RGBA; the three bytes after them stay 0.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", Pixels(width, height));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Pixels(int width, int height)
    {
        using var compressed = new MemoryStream();
        // Closing the zlib stream writes its last data, so it must end before ToArray.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest))
        {
            // A row is a filter byte, 0 for none, then four bytes per pixel: width 2 gives 9.
            var row = new byte[1 + width * 4];
            for (var x = 0; x < width; x++) row.AsSpan(1 + x * 4, 4).Fill(0xFF);
            for (var y = 0; y < height; y++) zlib.Write(row);
        }
        return compressed.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        // The CRC covers type and data but not the length, so these two are joined first.
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.HashToUInt32(typed));
        png.Write(crc);
    }
}
