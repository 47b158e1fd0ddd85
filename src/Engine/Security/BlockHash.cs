using System.Buffers.Binary;

namespace Engine.Security;

/// <summary>The chaining state of a hash over 64-byte blocks (SHA-1, SHA-256).</summary>
internal interface IBlockHashState
{
    void Reset();
    void Compress(ReadOnlySpan<byte> blocks);
    void WriteHash(Span<byte> destination);
}

/// <summary>
/// Gathers input into whole 64-byte blocks for <typeparamref name="TState"/> and pads the last one
/// with 0x80, zeros and the bit length (big-endian). A copy carries on from where the original was.
/// </summary>
internal struct BlockHash<TState> where TState : struct, IBlockHashState
{
    private const int BlockSize = 64;

    private TState state;
    private Block64 pending;
    private int pendingLength;
    private ulong totalLength;

    public void Reset()
    {
        state = default;
        state.Reset();
        pendingLength = 0;
        totalLength = 0;
    }

    public void Append(ReadOnlySpan<byte> data)
    {
        totalLength += (ulong)data.Length;
        Span<byte> buffer = pending;
        if (pendingLength > 0)
        {
            var take = Math.Min(BlockSize - pendingLength, data.Length);
            data[..take].CopyTo(buffer[pendingLength..]);
            pendingLength += take;
            data = data[take..];
            if (pendingLength < BlockSize) return;
            state.Compress(buffer);
            pendingLength = 0;
        }
        var whole = data.Length / BlockSize * BlockSize;
        if (whole > 0) state.Compress(data[..whole]);
        data[whole..].CopyTo(buffer);
        pendingLength = data.Length - whole;
    }

    /// <summary>Pads, writes the state's hash to <paramref name="destination"/> (long enough: the caller checks) and starts again.</summary>
    public void GetHashAndReset(Span<byte> destination)
    {
        var bits = totalLength * 8;
        Span<byte> buffer = pending;
        buffer[pendingLength] = 0x80;
        buffer[(pendingLength + 1)..].Clear();
        if (pendingLength >= BlockSize - 8)
        {
            state.Compress(buffer);
            buffer.Clear();
        }
        BinaryPrimitives.WriteUInt64BigEndian(buffer[(BlockSize - 8)..], bits);
        state.Compress(buffer);
        state.WriteHash(destination);
        buffer.Clear();
        Reset();
    }
}
