using System.Buffers;
using Newtonsoft.Json;

namespace Gantry.Engine.Serialization;

/// <summary>The JSON reader's character buffers taken from the shared pool, so a parse allocates only the tokens it makes.</summary>
internal sealed class PooledJsonChars : IArrayPool<char>
{
    public static readonly PooledJsonChars Instance = new();

    public char[] Rent(int minimumLength) => ArrayPool<char>.Shared.Rent(minimumLength);

    public void Return(char[]? array)
    {
        if (array is not null) ArrayPool<char>.Shared.Return(array);
    }
}
