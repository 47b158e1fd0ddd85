using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Makes the draws of a driver warm-up (a process run only to fill the GL driver's shader cache)
/// leave the cache as the game will read it. Mesa's llvmpipe keys a cached program variant by the
/// program's intermediate code as it stands when the variant is looked up, and its first compile
/// of a program rewrites that code in place: a process that has compiled one variant of a program
/// keys its next ones differently from one that found them all in the cache, as the game does once
/// the cache is warm. So a draw whose program and state were not drawn before goes to a fresh copy
/// of its program instead (linked from the same sources, used for that draw alone), which compiles
/// the variant and caches it under the key an untouched program has. The program itself skips that
/// draw and the next frame's (the driver writes the cache on a thread of its own) and afterwards
/// reads the variant from the cache: it never compiles, and its code stays as the game's.
/// Installed by replacing raylib's GL draw entry points; a window must be open.
/// </summary>
public static unsafe class DriverPrimer
{
    /// <summary>Frames a new state's real draws are skipped after its copy drew it.</summary>
    public const int SkipFrames = 2;

    private static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    private static delegate* unmanaged<uint, int, int, void> drawArrays;
    private static delegate* unmanaged<uint, void> linkProgram;
    private static delegate* unmanaged<uint, int*, void> getIntegerv;
    private static delegate* unmanaged<uint, byte*, void> getBooleanv;
    private static delegate* unmanaged<uint, byte> isEnabled;
    private static delegate* unmanaged<uint, void> activeTexture;
    private static delegate* unmanaged<uint, int, uint, int*, void> getTexLevelParameteriv;
    private static delegate* unmanaged<uint, uint, int*, void> getTexParameteriv;
    private static delegate* unmanaged<uint, uint, int*, void> getProgramiv;
    private static delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> getActiveUniform;
    private static delegate* unmanaged<uint, int, int*, void> getUniformiv;
    private static delegate* unmanaged<uint, uint, int*, void> getVertexAttribiv;
    private static delegate* unmanaged<uint, uint, void**, void> getVertexAttribPointerv;
    private static delegate* unmanaged<uint, uint, uint, int*, void> getFramebufferAttachmentParameteriv;
    private static delegate* unmanaged<uint, int, int*, uint*, void> getAttachedShaders;
    private static delegate* unmanaged<uint, uint, int*, void> getShaderiv;
    private static delegate* unmanaged<uint, int, int*, byte*, void> getShaderSource;
    private static delegate* unmanaged<uint, void> useProgram;
    private static delegate* unmanaged<int, int, void> uniform1i;
    private static delegate* unmanaged<byte, byte, byte, byte, void> colorMask;

    /// <summary>Sources of each program, read when it was linked (raylib deletes a program's shaders after linking).</summary>
    private static readonly Dictionary<uint, (string Vertex, string Fragment)> sources = new();
    /// <summary>Sampler uniforms of each program: location and the name the copy finds it by.</summary>
    private static readonly Dictionary<uint, (int Location, string Name)[]> samplers = new();
    /// <summary>Each state drawn so far, with the frame its copy drew it in.</summary>
    private static readonly Dictionary<ulong, int> seen = new();
    private static bool installed;

    /// <summary>
    /// Takes over raylib's draw calls (after the window opened); false, logged, when raylib's entry
    /// points cannot be found. Several processes can share the work: this one primes the states
    /// whose key falls in share <paramref name="index"/> of <paramref name="count"/>.
    /// </summary>
    public static bool Install(int index = 0, int count = 1)
    {
        if (installed) return true;
        if (count < 1 || index < 0 || index >= count) throw new ArgumentOutOfRangeException(nameof(index));
        share = index;
        shares = count;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib))
        {
            Log.Warning("Driver primer: raylib's library was not found; draws are not primed.");
            return false;
        }
        try
        {
            getIntegerv = (delegate* unmanaged<uint, int*, void>)Entry(lib, "glGetIntegerv");
            getBooleanv = (delegate* unmanaged<uint, byte*, void>)Entry(lib, "glGetBooleanv");
            isEnabled = (delegate* unmanaged<uint, byte>)Entry(lib, "glIsEnabled");
            activeTexture = (delegate* unmanaged<uint, void>)Entry(lib, "glActiveTexture");
            getTexLevelParameteriv = (delegate* unmanaged<uint, int, uint, int*, void>)Entry(lib, "glGetTexLevelParameteriv");
            getTexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Entry(lib, "glGetTexParameteriv");
            getProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Entry(lib, "glGetProgramiv");
            getActiveUniform = (delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void>)Entry(lib, "glGetActiveUniform");
            getUniformiv = (delegate* unmanaged<uint, int, int*, void>)Entry(lib, "glGetUniformiv");
            getVertexAttribiv = (delegate* unmanaged<uint, uint, int*, void>)Entry(lib, "glGetVertexAttribiv");
            getVertexAttribPointerv = (delegate* unmanaged<uint, uint, void**, void>)Entry(lib, "glGetVertexAttribPointerv");
            getFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)Entry(lib, "glGetFramebufferAttachmentParameteriv");
            getAttachedShaders = (delegate* unmanaged<uint, int, int*, uint*, void>)Entry(lib, "glGetAttachedShaders");
            getShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Entry(lib, "glGetShaderiv");
            getShaderSource = (delegate* unmanaged<uint, int, int*, byte*, void>)Entry(lib, "glGetShaderSource");
            useProgram = (delegate* unmanaged<uint, void>)Entry(lib, "glUseProgram");
            uniform1i = (delegate* unmanaged<int, int, void>)Entry(lib, "glUniform1i");
            colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Entry(lib, "glColorMask");
            var elements = Slot(lib, "glDrawElements");
            var arrays = Slot(lib, "glDrawArrays");
            var link = Slot(lib, "glLinkProgram");
            drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*elements;
            drawArrays = (delegate* unmanaged<uint, int, int, void>)*arrays;
            linkProgram = (delegate* unmanaged<uint, void>)*link;
            *elements = (delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
            *arrays = (delegate* unmanaged<uint, int, int, void>)&DrawArrays;
            *link = (delegate* unmanaged<uint, void>)&LinkProgram;
        }
        catch (EntryPointNotFoundException e)
        {
            Log.Warning($"Driver primer: {e.Message}; draws are not primed.");
            return false;
        }
        installed = true;
        return true;
    }

    /// <summary>The address of raylib's pointer to a GL function (its loader's global).</summary>
    private static void** Slot(IntPtr lib, string gl)
    {
        var slot = (void**)NativeLibrary.GetExport(lib, "glad_" + gl);
        if (*slot == null) throw new EntryPointNotFoundException($"{gl} is not loaded");
        return slot;
    }

    private static void* Entry(IntPtr lib, string gl) => *Slot(lib, gl);

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        switch (Route(mode, type, out var program))
        {
            case Action.Draw: drawElements(mode, count, type, indices); break;
            case Action.Prime:
                while (Next(program)) drawElements(mode, count, type, indices);
                break;
        }
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        switch (Route(mode, 0, out var program))
        {
            case Action.Draw: drawArrays(mode, first, count); break;
            case Action.Prime:
                while (Next(program)) drawArrays(mode, first, count);
                break;
        }
    }

    [UnmanagedCallersOnly]
    private static void LinkProgram(uint program)
    {
        try
        {
            if (ReadSources(program) is { } s) sources[program] = s;
            samplers.Remove(program);
            identities.Remove(program);
        }
        catch (Exception e) { Failed(e); }
        linkProgram(program);
    }

    /// <summary>A failure here must not end the process (no exception may leave a call from native code): priming stops.</summary>
    private static void Failed(Exception e)
    {
        if (!broken) Log.Warning($"Driver primer: {e.GetType().Name}: {e.Message}; priming stops.");
        broken = true;
    }

    private static bool broken;
    private static int share, shares = 1;

    /// <summary>
    /// Whether the states are split between the processes now (all of them from the start): a
    /// process that goes its own way later (another map) primes everything new it draws there.
    /// </summary>
    public static Func<bool>? Split { get; set; }

    private enum Action { Draw, Skip, Prime }

    /// <summary>
    /// What to do with a draw: <see cref="Action.Prime"/> a state of this process's share not drawn
    /// before (through copies of <paramref name="program"/>, see <see cref="Next"/>); skip a state
    /// that was new lately (its variant may not be in the cache yet) and any known draw into the
    /// window (nothing reads it back); draw the rest (into targets the UI layer reads back).
    /// </summary>
    private static Action Route(uint mode, uint indexType, out uint program)
    {
        program = 0;
        if (broken) return Action.Draw;
        try
        {
            int current;
            getIntegerv(CurrentProgram, &current);
            program = (uint)current;
            var key = StateKey(program, mode, indexType, out var toWindow);
            var frame = RaylibHost.Current?.FramesRun ?? 0;
            if (seen.TryGetValue(key, out var first)) return toWindow || frame - first < SkipFrames ? Action.Skip : Action.Draw;
            seen[key] = frame;
            if (program == 0 || key % (ulong)shares != (ulong)share && (Split?.Invoke() ?? true)) return Action.Skip;
            stage = 0;
            return Action.Prime;
        }
        catch (Exception e)
        {
            Failed(e);
            return Action.Draw;
        }
    }

    /// <summary>
    /// Makes the program of the next draw of a primed state current: a fresh copy (whose variant is
    /// keyed as an untouched program keys it: the game's, once its cache is warm), then the
    /// program's worn copy (keyed as a program that compiled before: the game's, after a compile of
    /// its own); false, with <paramref name="program"/> current again, after the last.
    /// </summary>
    private static bool Next(uint program)
    {
        try
        {
            if (fresh != 0)
            {
                Rlgl.UnloadShaderProgram(fresh);
                sources.Remove(fresh);
                samplers.Remove(fresh);
                identities.Remove(fresh);
                fresh = 0;
            }
            if (stage == 0)
            {
                stage = 1;
                if (Copy(program) is { } copy)
                {
                    fresh = copy;
                    return true;
                }
            }
            if (stage == 1)
            {
                stage = 2;
                if (Worn(program) is { } w)
                {
                    useProgram(w);
                    return true;
                }
            }
        }
        catch (Exception e) { Failed(e); }
        useProgram(program);
        return false;
    }

    /// <summary>Which draw of a primed state comes next (see <see cref="Next"/>).</summary>
    private static int stage;

    /// <summary>The copy drawn by the primed draw under way.</summary>
    private static uint fresh;
    /// <summary>Each program's worn copy: one that compiled a variant of its own first.</summary>
    private static readonly Dictionary<uint, uint> worn = new();

    /// <summary>
    /// The worn copy of <paramref name="program"/>, made on first use and worn by one draw of the
    /// current state with colour writes off (a variant the game never needs); null when it cannot be made.
    /// </summary>
    private static uint? Worn(uint program)
    {
        if (worn.TryGetValue(program, out var known)) return known;
        if (Copy(program) is not { } copy) return null;
        var mask = stackalloc byte[4];
        getBooleanv(ColorWritemask, mask);
        colorMask(0, 0, 0, 0);
        drawArrays(Triangles, 0, 3);
        colorMask(mask[0], mask[1], mask[2], mask[3]);
        worn[program] = copy;
        return copy;
    }

    /// <summary>A fresh copy of <paramref name="p"/> made current, its samplers on the same units; null when it cannot be made.</summary>
    private static uint? Copy(uint p)
    {
        if (!sources.TryGetValue(p, out var s))
        {
            if (ReadSources(p) is not { } read) return null;
            sources[p] = s = read;
        }
        var vs = Marshal.StringToCoTaskMemUTF8(s.Vertex);
        var fs = Marshal.StringToCoTaskMemUTF8(s.Fragment);
        uint copy;
        try { copy = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs); }
        finally
        {
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
        // A copy that did not link comes back as 0 (or as raylib's default program).
        if (copy == 0 || copy == p || copy == Rlgl.GetShaderIdDefault()) return null;
        useProgram(copy);
        foreach (var (location, name) in Samplers(p))
        {
            int unit;
            getUniformiv(p, location, &unit);
            var there = Location(copy, name);
            if (there >= 0) uniform1i(there, unit);
        }
        return copy;
    }

    private static int Location(uint program, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* b = bytes) return Rlgl.GetLocationUniform(program, (sbyte*)b);
    }

    /// <summary>The vertex and fragment sources of the shaders attached to <paramref name="program"/>, if both are.</summary>
    private static (string Vertex, string Fragment)? ReadSources(uint program)
    {
        var ids = stackalloc uint[4];
        int n;
        getAttachedShaders(program, 4, &n, ids);
        string? vertex = null, fragment = null;
        for (var i = 0; i < n; i++)
        {
            int kind, length;
            getShaderiv(ids[i], ShaderType, &kind);
            getShaderiv(ids[i], ShaderSourceLength, &length);
            if (length <= 0) continue;
            var text = new byte[length];
            fixed (byte* t = text) getShaderSource(ids[i], length, &length, t);
            var source = Encoding.UTF8.GetString(text, 0, length);
            if (kind == VertexShader) vertex = source;
            else if (kind == FragmentShader) fragment = source;
        }
        return vertex != null && fragment != null ? (vertex, fragment) : null;
    }

    private static (int Location, string Name)[] Samplers(uint program)
    {
        if (samplers.TryGetValue(program, out var known)) return known;
        var list = new List<(int, string)>();
        int count;
        getProgramiv(program, ActiveUniforms, &count);
        var name = stackalloc byte[128];
        for (uint u = 0; u < count; u++)
        {
            int length, size;
            uint kind;
            getActiveUniform(program, u, 128, &length, &size, &kind, name);
            if (kind is not (Sampler2D or SamplerCube)) continue;
            var text = Encoding.UTF8.GetString(name, length);
            list.Add((Location(program, text), text));
        }
        return samplers[program] = list.ToArray();
    }

    /// <summary>
    /// What the driver's variant of this draw depends on: the program; for each of its samplers the
    /// texture's format, whether each side is a power of two, mipmaps, filters, wrapping and
    /// swizzle; blending, depth, stencil and colour writes; the target's formats; the vertex
    /// attributes' formats and layout; the primitive and index type.
    /// </summary>
    private static ulong StateKey(uint program, uint mode, uint indexType, out bool toWindow)
    {
        var h = new Fnv();
        // The program by its sources: its name differs between processes that made other copies before.
        h.Add(Identity(program));
        h.Add(mode);
        h.Add(indexType);
        int active;
        getIntegerv(ActiveTextureUnit, &active);
        foreach (var (location, _) in program != 0 ? Samplers(program) : [])
        {
            int unit, texture, w, hgt, format, w1, v;
            getUniformiv(program, location, &unit);
            activeTexture(Texture0 + (uint)unit);
            getIntegerv(TextureBinding2D, &texture);
            h.Add(unit);
            h.Add(texture != 0 ? 1 : 0);
            getTexLevelParameteriv(Texture2D, 0, TextureWidth, &w);
            getTexLevelParameteriv(Texture2D, 0, TextureHeight, &hgt);
            getTexLevelParameteriv(Texture2D, 0, TextureInternalFormat, &format);
            getTexLevelParameteriv(Texture2D, 1, TextureWidth, &w1);
            h.Add(BitOperations.IsPow2(w) ? 1 : 0);
            h.Add(BitOperations.IsPow2(hgt) ? 1 : 0);
            h.Add(format);
            h.Add(w1 > 0 ? 1 : 0);
            foreach (var p in TextureParameters)
            {
                getTexParameteriv(Texture2D, p, &v);
                h.Add(v);
            }
        }
        activeTexture((uint)active);
        foreach (var cap in Capabilities) h.Add(isEnabled(cap));
        foreach (var q in StateValues)
        {
            int v;
            getIntegerv(q, &v);
            h.Add(v);
        }
        var mask = stackalloc byte[4];
        getBooleanv(ColorWritemask, mask);
        h.Add(*(int*)mask);
        int framebuffer;
        getIntegerv(DrawFramebufferBinding, &framebuffer);
        toWindow = framebuffer == 0;
        h.Add(framebuffer != 0 ? 1 : 0);
        Attachment(ref h, framebuffer != 0 ? ColorAttachment0 : BackLeft, ColourSizes);
        Attachment(ref h, framebuffer != 0 ? DepthAttachment : Depth, [AttachmentDepthSize]);
        Attachment(ref h, framebuffer != 0 ? StencilAttachment : Stencil, [AttachmentStencilSize]);
        // Attributes: formats, and which share a buffer at what offset from each other.
        var buffers = stackalloc int[VertexAttributes];
        var lowest = stackalloc long[VertexAttributes];
        var groups = 0;
        for (uint a = 0; a < VertexAttributes; a++)
        {
            int enabled;
            getVertexAttribiv(a, AttribEnabled, &enabled);
            h.Add(enabled);
            if (enabled == 0) continue;
            int v, buffer;
            foreach (var p in AttributeParameters)
            {
                getVertexAttribiv(a, p, &v);
                h.Add(v);
            }
            getVertexAttribiv(a, AttribBufferBinding, &buffer);
            void* pointer;
            getVertexAttribPointerv(a, AttribPointer, &pointer);
            var g = 0;
            while (g < groups && buffers[g] != buffer) g++;
            if (g == groups) { buffers[g] = buffer; lowest[g] = (long)pointer; groups++; }
            h.Add(g);
            h.Add((long)pointer - lowest[g]);
        }
        return h.Value;
    }

    private static readonly Dictionary<uint, long> identities = new();

    /// <summary>A program's sources as a number (its name when they cannot be read).</summary>
    private static long Identity(uint program)
    {
        if (program == 0) return 0;
        if (identities.TryGetValue(program, out var known)) return known;
        if (!sources.TryGetValue(program, out var s) && ReadSources(program) is { } read) sources[program] = s = read;
        var h = new Fnv();
        if (s.Vertex == null) h.Add(program);
        else foreach (var c in s.Vertex + "\u0001" + s.Fragment) h.Add(c);
        return identities[program] = (long)h.Value;
    }

    private static void Attachment(ref Fnv h, uint attachment, ReadOnlySpan<uint> sizes)
    {
        int kind;
        getFramebufferAttachmentParameteriv(DrawFramebuffer, attachment, AttachmentObjectType, &kind);
        h.Add(kind);
        if (kind == 0) return;
        foreach (var s in sizes)
        {
            int v;
            getFramebufferAttachmentParameteriv(DrawFramebuffer, attachment, s, &v);
            h.Add(v);
        }
    }

    private struct Fnv
    {
        public ulong Value;
        public Fnv() => Value = 14695981039346656037UL;
        public void Add(long v)
        {
            for (var i = 0; i < 8; i++)
            {
                Value ^= (byte)(v >> (8 * i));
                Value *= 1099511628211UL;
            }
        }
    }

    private const int VertexAttributes = 8;
    private const uint Triangles = 0x0004;
    private const uint CurrentProgram = 0x8B8D, ActiveTextureUnit = 0x84E0, Texture0 = 0x84C0, Texture2D = 0x0DE1, TextureBinding2D = 0x8069;
    private const uint TextureWidth = 0x1000, TextureHeight = 0x1001, TextureInternalFormat = 0x1003;
    private const uint ShaderType = 0x8B4F, ShaderSourceLength = 0x8B88, VertexShader = 0x8B31, FragmentShader = 0x8B30;
    private const uint ActiveUniforms = 0x8B86, Sampler2D = 0x8B5E, SamplerCube = 0x8B60;
    private const uint ColorWritemask = 0x0C23, DrawFramebufferBinding = 0x8CA6, DrawFramebuffer = 0x8CA9;
    private const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, StencilAttachment = 0x8D20, BackLeft = 0x0402, Depth = 0x1801, Stencil = 0x1802;
    private const uint AttachmentObjectType = 0x8CD0, AttachmentDepthSize = 0x2216, AttachmentStencilSize = 0x2217;
    private const uint AttribEnabled = 0x8622, AttribBufferBinding = 0x889F, AttribPointer = 0x8645;

    // Minification and magnification filters, wrapping (s, t), swizzle (r, g, b, a), base and max level, compare mode.
    private static ReadOnlySpan<uint> TextureParameters => [0x2801, 0x2800, 0x2802, 0x2803, 0x8E42, 0x8E43, 0x8E44, 0x8E45, 0x813C, 0x813D, 0x884C];
    // Blend, depth test, stencil test, cull face, scissor, multisample, alpha to coverage, polygon offset fill, depth clamp, sRGB writes, dither, rasterizer discard, program point size, primitive restart.
    private static ReadOnlySpan<uint> Capabilities => [0x0BE2, 0x0B71, 0x0B90, 0x0B44, 0x0C11, 0x809D, 0x809E, 0x8037, 0x864F, 0x8DB9, 0x0BD0, 0x8C89, 0x8642, 0x8F9D];
    // Blend factors (src/dst, rgb/alpha) and equations, depth write mask and function, the cull face, the front face.
    private static ReadOnlySpan<uint> StateValues => [0x80C9, 0x80C8, 0x80CB, 0x80CA, 0x8009, 0x883D, 0x0B72, 0x0B74, 0x0B45, 0x0B46];
    // Red, green, blue, alpha sizes and the component type.
    private static ReadOnlySpan<uint> ColourSizes => [0x2212, 0x2213, 0x2214, 0x2215, 0x8211];
    // Size, type, normalised, integer, stride, divisor.
    private static ReadOnlySpan<uint> AttributeParameters => [0x8623, 0x8625, 0x886A, 0x88FD, 0x8624, 0x88FE];
}
