using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Security;

/// <summary>
/// Random bytes from the operating system's cryptographic source: getrandom(2) on Linux (through
/// libc, no native crypto library), else /dev/urandom; other systems use the runtime's generator.
/// </summary>
public static partial class SecureRandom
{
    private const int EINTR = 4;
    // getrandom returns at most 32 MiB - 1 per call.
    private const int MaxCall = 32 * 1024 * 1024 - 1;

    // 0 not tried yet, 1 works, -1 unavailable (old kernel or libc): /dev/urandom instead.
    private static int getrandomState;

    /// <summary>Whether the last fill on Linux came from getrandom(2) (else from the device).</summary>
    internal static bool UsesGetRandom => Volatile.Read(ref getrandomState) == 1;

    public static byte[] GetBytes(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var bytes = new byte[count];
        GetBytes(bytes);
        return bytes;
    }

    public static void GetBytes(Span<byte> buffer)
    {
        if (buffer.IsEmpty) return;
        if (!OperatingSystem.IsLinux())
        {
            FillFromRuntime(buffer);
            return;
        }
        if (Volatile.Read(ref getrandomState) >= 0 && TryGetRandom(buffer)) return;
        FillFromDevice(buffer);
    }

    /// <summary>A uniform integer in [0, <paramref name="toExclusive"/>).</summary>
    public static int GetInt32(int toExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(toExclusive, 1);
        var pool = new Pool(stackalloc byte[16]);
        var value = pool.Below((uint)toExclusive);
        pool.Clear();
        return value;
    }

    /// <summary>
    /// <paramref name="length"/> characters drawn uniformly from <paramref name="alphabet"/>: each draw
    /// takes just enough random bits and draws again when they exceed the alphabet (no modulo bias).
    /// </summary>
    public static string GetString(ReadOnlySpan<char> alphabet, int length)
    {
        if (alphabet.IsEmpty) throw new ArgumentException("the alphabet is empty", nameof(alphabet));
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var chars = length <= 256 ? stackalloc char[length] : new char[length];
        var pool = new Pool(stackalloc byte[64]);
        for (var i = 0; i < chars.Length; i++) chars[i] = alphabet[pool.Below((uint)alphabet.Length)];
        pool.Clear();
        var text = new string(chars);
        chars.Clear();
        return text;
    }

    /// <summary>Random bytes taken from a small buffer, refilled when used up.</summary>
    private ref struct Pool(Span<byte> buffer)
    {
        private readonly Span<byte> buffer = buffer;
        private int used = buffer.Length;

        public int Below(uint count)
        {
            if (count == 1) return 0;
            var mask = BitOperations.RoundUpToPowerOf2(count) - 1;
            var width = mask <= 0xFF ? 1 : 4;
            while (true)
            {
                if (used + width > buffer.Length)
                {
                    GetBytes(buffer);
                    used = 0;
                }
                var v = width == 1 ? buffer[used] : BinaryPrimitives.ReadUInt32LittleEndian(buffer[used..]);
                used += width;
                v &= mask;
                if (v < count) return (int)v;
            }
        }

        public void Clear() => buffer.Clear();
    }

    private static unsafe bool TryGetRandom(Span<byte> buffer)
    {
        try
        {
            while (!buffer.IsEmpty)
            {
                nint n;
                fixed (byte* p = buffer) n = getrandom(p, (nuint)Math.Min(buffer.Length, MaxCall), 0);
                if (n > 0)
                {
                    buffer = buffer[(int)n..];
                    continue;
                }
                if (n < 0 && Marshal.GetLastPInvokeError() == EINTR) continue;
                // ENOSYS or anything else: the device from now on (it serves the same source).
                Volatile.Write(ref getrandomState, -1);
                return false;
            }
            Volatile.Write(ref getrandomState, 1);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref getrandomState, -1);
            return false;
        }
    }

    // A failed call left the buffer partly written: the device fills all of it again.
    internal static void FillFromDevice(Span<byte> buffer)
    {
        using var device = new FileStream("/dev/urandom", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        device.ReadExactly(buffer);
    }

    // Kept out of the paths above so that Linux never loads the runtime's crypto assembly.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FillFromRuntime(Span<byte> buffer) =>
        System.Security.Cryptography.RandomNumberGenerator.Fill(buffer);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint getrandom(byte* buffer, nuint length, uint flags);
}
