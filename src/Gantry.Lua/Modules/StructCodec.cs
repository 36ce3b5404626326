/*
 * Converts between lists of Lua values and packed bytes, driven by a format string. Pack, Unpack
 * and Size run the same loop: FormatReader.Next yields an option and its size, PaddingFor gives
 * the gap before it, and the item is then written, read or merely added up. Each call creates its
 * own reader, which carries byte order and maximum alignment forward, so a modifier affects only
 * the options after it. Format, value and data checks report through Argument, numbered as the Lua
 * caller counts the arguments.
 */
using System.Buffers.Binary;

namespace Gantry.Lua.Modules;

/// <summary>
/// Binary packing with the classic Lua struct library's formats:
/// "&gt;" big endian, "&lt;" little endian, "!n" maximum alignment n (native when n is omitted),
/// "x" a zero byte, "b"/"B" signed/unsigned char, "h"/"H" short, "l"/"L" long (8 bytes),
/// "T" size_t (8 bytes), "i"/"I"[n] integer of n bytes (default 4), "s" zero-terminated string,
/// "f" float, "d" double, "c"[n] fixed string of n bytes (default 1; "c0" packs the whole string
/// and unpacks with the previous value as its length). Spaces are ignored. Items are aligned to
/// min(size, maximum alignment), which starts at 1 (no alignment).
/// Strings travel as raw bytes; numbers as doubles.
/// </summary>
public static class StructCodec
{
    private const int NativeAlignment = 8;
    /// <summary>
    /// Bounds "i" and "I", and sizes the scratch buffer in WriteBits, so the two must stay in step.
    /// </summary>
    private const int MaxIntegerSize = 8;

    /// <summary>
    /// Takes one value per option except "x", which consumes none. Values left over after the
    /// format ends are ignored.
    /// </summary>
    public static byte[] Pack(string format, IReadOnlyList<object?> values)
    {
        var output = new List<byte>();
        var reader = new FormatReader(format);
        var next = 0;
        while (reader.Next(out var option, out var size))
        {
            // Padding must go in before the item, since it depends on the length written so far.
            // With "!4bi", the byte ends at offset 1, so three zeros precede the integer at offset
            // 4.
            Pad(output, reader.PaddingFor(output.Count, option, size));
            switch (option)
            {
                case 'x':
                    output.Add(0);
                    break;
                case 'b' or 'B' or 'h' or 'H' or 'l' or 'L' or 'T' or 'i' or 'I':
                    WriteInteger(output, Number(values, next++, option), size, reader.LittleEndian);
                    break;
                case 'f':
                    WriteBits(output, (uint)BitConverter.SingleToInt32Bits((float)Number(values, next++, option)), 4, reader.LittleEndian);
                    break;
                case 'd':
                    WriteBits(output, unchecked((ulong)BitConverter.DoubleToInt64Bits(Number(values, next++, option))), 8, reader.LittleEndian);
                    break;
                case 'c':
                    var chars = Bytes(values, next++, option);
                    // Only "c0" gives size 0 here, and it takes the length of the string itself.
                    if (size == 0) size = chars.Length;
                    // next has already moved on, so next + 1 equals the index + 2 that Number and
                    // Bytes use: the format is argument 1 and the first value argument 2.
                    if (chars.Length < size) throw Argument(next + 1, "string too short");
                    // A string longer than the count is cut to its first size bytes.
                    output.AddRange(chars.AsSpan(0, size).ToArray());
                    break;
                case 's':
                    var text = Bytes(values, next++, option);
                    // An embedded zero would end the string early when it is unpacked, so it is
                    // refused.
                    if (Array.IndexOf(text, (byte)0) >= 0) throw Argument(next + 1, "string contains zeros");
                    output.AddRange(text);
                    output.Add(0);
                    break;
            }
        }
        return output.ToArray();
    }

    /// <summary>The values read from <paramref name="data"/> starting at the 1-based <paramref name="start"/>, and the position after them.</summary>
    public static (List<object> Values, int Next) Unpack(string format, ReadOnlySpan<byte> data, int start = 1)
    {
        if (start < 1) throw Argument(3, "offset must be 1 or greater");
        // One past the last byte is allowed, so a caller can resume at the returned position when
        // the data is used up.
        if (start > data.Length + 1) throw Argument(3, "offset past the end of the data");
        var position = start - 1;
        var values = new List<object>();
        var reader = new FormatReader(format);
        while (reader.Next(out var option, out var size))
        {
            // Alignment counts from the beginning of data, not from start. Padding bytes are
            // skipped without being checked, and may carry position past the end, which the test
            // below catches.
            position += reader.PaddingFor(position, option, size);
            if (option == 'c' && size == 0)
            {
                if (values.Count == 0 || values[^1] is not double length) throw Argument(1, "format 'c0' needs a previous size");
                // The length is read from the data: NaN, negative or past the end is a short string.
                if (!(length >= 0) || length > data.Length - position) throw Argument(2, "data string too short");
                // The length served only as a prefix and is taken out of the results. For example,
                // "Bc0" on the bytes 3, 'a', 'b', 'c' returns just the string "abc".
                values.RemoveAt(values.Count - 1);
                size = (int)length;
            }
            // Subtracting keeps a huge size or offset from overflowing the test.
            if (position > data.Length || (option != 's' && size > data.Length - position)) throw Argument(2, "data string too short");
            switch (option)
            {
                case 'x':
                    break;
                case 'b' or 'h' or 'l' or 'i':
                    values.Add((double)ReadInteger(data.Slice(position, size), reader.LittleEndian, signed: true));
                    break;
                case 'B' or 'H' or 'L' or 'T' or 'I':
                    // Going through ulong keeps a value with the top bit set positive: eight 0xFF
                    // bytes give about 1.8e19, not -1. Above 2^53 the double may be rounded.
                    values.Add((double)(ulong)ReadInteger(data.Slice(position, size), reader.LittleEndian, signed: false));
                    break;
                case 'f':
                    values.Add((double)BitConverter.Int32BitsToSingle((int)ReadInteger(data.Slice(position, 4), reader.LittleEndian, false)));
                    break;
                case 'd':
                    values.Add(BitConverter.Int64BitsToDouble(ReadInteger(data.Slice(position, 8), reader.LittleEndian, false)));
                    break;
                case 'c':
                    values.Add(data.Slice(position, size).ToArray());
                    break;
                case 's':
                    // The zero is searched for from position, so end is a length relative to it,
                    // not an absolute offset.
                    var end = data[position..].IndexOf((byte)0);
                    if (end < 0) throw Argument(2, "unfinished string in data");
                    values.Add(data.Slice(position, end).ToArray());
                    // Adds the terminator, which is not part of the value, so that the next item
                    // begins after it.
                    size = end + 1;
                    break;
            }
            position += size;
        }
        // Converts the 0-based position back to a 1-based one, usable as start in a following
        // call.
        return (values, position + 1);
    }

    /// <summary>
    /// Adds up padding and sizes as Pack would lay them out from offset 0. Options whose length
    /// depends on the value are refused.
    /// </summary>
    public static int Size(string format)
    {
        long total = 0;
        var reader = new FormatReader(format);
        while (reader.Next(out var option, out var size))
        {
            if (option == 's') throw Argument(1, "option 's' has no fixed size");
            if (option == 'c' && size == 0) throw Argument(1, "option 'c0' has no fixed size");
            total += reader.PaddingFor((int)total, option, size) + size;
            // Checked after each item, so the cast of total to int in the next round cannot
            // overflow.
            if (total > int.MaxValue) throw Argument(1, "format size is too large");
        }
        return (int)total;
    }

    private static void Pad(List<byte> output, int count)
    {
        for (var i = 0; i < count; i++) output.Add(0);
    }

    /// <summary>
    /// A missing value and one of the wrong type both fail here. Only double is accepted, so a
    /// numeric string is not converted.
    /// </summary>
    private static double Number(IReadOnlyList<object?> values, int index, char option) =>
        index < values.Count && values[index] is double number
            ? number
            : throw Argument(index + 2, $"number expected for '{option}', got {Describe(values, index)}");

    private static byte[] Bytes(IReadOnlyList<object?> values, int index, char option) =>
        index < values.Count && values[index] is byte[] bytes
            ? bytes
            : throw Argument(index + 2, $"string expected for '{option}', got {Describe(values, index)}");

    private static string Describe(IReadOnlyList<object?> values, int index) => index >= values.Count
        ? "no value"
        : values[index] switch { null => "nil", double => "number", byte[] => "string", bool => "boolean", _ => "other" };

    // Negative numbers wrap as two's complement of the item's width, as the C library does.
    private static void WriteInteger(List<byte> output, double number, int size, bool littleEndian) =>
        WriteBits(output, number < 0 ? unchecked((ulong)(long)number) : (ulong)number, size, littleEndian);

    /// <summary>
    /// Writes the low size bytes of value. The buffer is always filled little endian, so the low
    /// bytes come first and big endian only needs them reversed: 258 as "h" gives 02 01, or 01 02
    /// after "&gt;".
    /// </summary>
    private static void WriteBits(List<byte> output, ulong value, int size, bool littleEndian)
    {
        Span<byte> bytes = stackalloc byte[MaxIntegerSize];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        var item = bytes[..size].ToArray();
        if (!littleEndian) Array.Reverse(item);
        output.AddRange(item);
    }

    /// <summary>
    /// Builds the value from the most significant byte down, which is the last byte in little
    /// endian and the first in big endian.
    /// </summary>
    private static long ReadInteger(ReadOnlySpan<byte> item, bool littleEndian, bool signed)
    {
        ulong value = 0;
        for (var i = 0; i < item.Length; i++)
        {
            var b = littleEndian ? item[item.Length - 1 - i] : item[i];
            value = (value << 8) | b;
        }
        if (signed && item.Length < MaxIntegerSize)
        {
            // Extends the sign bit of a narrower item to 64 bits. For the single byte 0xFF the
            // mask is 0x80: the xor gives 0x7F, and subtracting 0x80 gives -1. Eight bytes already
            // fill the long and need no extension.
            var mask = 1UL << (item.Length * 8 - 1);
            value = (value ^ mask) - mask;
        }
        return unchecked((long)value);
    }

    private static LuaException Argument(int argument, string message) => new($"bad argument #{argument} ({message})");

    /// <summary>Walks a format string, tracking endianness and alignment.</summary>
    private ref struct FormatReader(string format)
    {
        private int index;
        private int maxAlignment = 1;

        /// <summary>
        /// Starts as the byte order of the running machine and stays so until the format says
        /// otherwise.
        /// </summary>
        public bool LittleEndian { get; private set; } = BitConverter.IsLittleEndian;

        /// <summary>
        /// Modifiers and spaces are consumed in the loop, so only real items are returned. Checks
        /// happen as the format is walked, so an error late in it surfaces only after the earlier
        /// items were processed.
        /// </summary>
        public bool Next(out char option, out int size)
        {
            while (index < format.Length)
            {
                option = format[index++];
                switch (option)
                {
                    case ' ':
                        continue;
                    case '>':
                        LittleEndian = false;
                        continue;
                    case '<':
                        LittleEndian = true;
                        continue;
                    case '!':
                        maxAlignment = ReadCount(NativeAlignment);
                        // PaddingFor uses align - 1 as a bit mask, which works only for powers of
                        // two. Zero passes the bit test and needs its own check.
                        if ((maxAlignment & (maxAlignment - 1)) != 0 || maxAlignment == 0)
                            throw Argument(1, $"alignment {maxAlignment} is not a power of 2");
                        continue;
                    case 'x' or 'b' or 'B': size = 1; return true;
                    case 'h' or 'H': size = 2; return true;
                    case 'l' or 'L' or 'T' or 'd': size = 8; return true;
                    case 'f': size = 4; return true;
                    // Size 0 tells the caller to find the length from the value or the data.
                    case 's': size = 0; return true;
                    case 'c': size = ReadCount(1); return true;
                    case 'i' or 'I':
                        size = ReadCount(4);
                        if (size < 1 || size > MaxIntegerSize)
                            throw Argument(1, $"integral size {size} is out of limits [1,{MaxIntegerSize}]");
                        return true;
                    default:
                        throw Argument(1, $"invalid format option '{option}'");
                }
            }
            option = '\0';
            size = 0;
            return false;
        }

        /// <summary>
        /// Returns the zeros needed to bring offset to a multiple of the alignment. With alignment
        /// 4, offset 5 gives 3; at offset 8 the final mask turns 4 into 0.
        /// </summary>
        public readonly int PaddingFor(int offset, char option, int size)
        {
            if (size == 0 || option == 'c') return 0;
            var align = Math.Min(size, maxAlignment);
            // Reached by integers of odd widths: "i3" passes under "!2", where the alignment is 2,
            // but fails under "!4", where it is 3.
            if ((align & (align - 1)) != 0) throw Argument(1, "alignment must be a power of 2");
            return (align - (offset & (align - 1))) & (align - 1);
        }

        /// <summary>
        /// Reads the digits at index, or returns fallback without advancing when there are none. An
        /// explicit zero is kept, which is how "c0" differs from "c".
        /// </summary>
        private int ReadCount(int fallback)
        {
            if (index >= format.Length || !char.IsAsciiDigit(format[index])) return fallback;
            long value = 0;
            while (index < format.Length && char.IsAsciiDigit(format[index]))
            {
                value = value * 10 + (format[index++] - '0');
                // Testing after each digit keeps the long itself from overflowing on a long run of
                // digits.
                if (value > int.MaxValue) throw Argument(1, "count in format is too large");
            }
            return (int)value;
        }
    }
}
