/*
 * Counts the GL work of a running program from inside its process and adds the totals to its frame
 * lines. The runtime calls Initialize before the program's Main; it replaces Console.Out with a
 * TraceWriter and starts a thread that runs Install. Install waits for the native library's
 * function pointers and redirects them to the forwarders, which add to static counters and then
 * call the saved originals. TraceWriter prints and clears those counters at each "[frame]" line,
 * so the counts match frames as long as GL calls and frame lines come from the same thread.
 */
#pragma warning disable CA1050 // The runtime finds a start-up hook by this exact global name.
#pragma warning disable RS0030
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

/// <summary>
/// Loaded into the desktop program through DOTNET_STARTUP_HOOKS. Once the window has loaded its GL
/// entry points, swaps the drawing library's pointers for draws, program and texture binds, uniform
/// uploads and buffer uploads with counting forwarders, and appends the counts since the frame before to every
/// "[frame]" line the program prints (VELZO_FRAME_TRACE=1). Works on any build of the program: it
/// needs nothing from its code.
/// </summary>
public static unsafe class StartupHook
{
    /// <summary>
    /// The real entry points, one per forwarder, filled by Swap. They are static because an
    /// UnmanagedCallersOnly method must be static and receives nothing but the GL arguments.
    /// </summary>
    private static IntPtr _drawElements;
    private static IntPtr _drawArrays;
    private static IntPtr _drawElementsInstanced;
    private static IntPtr _drawArraysInstanced;
    private static IntPtr _useProgram;
    private static IntPtr _bindTexture;
    private static IntPtr _bufferData;
    private static IntPtr _bufferSubData;
    private static IntPtr _uniform1iv;
    private static IntPtr _uniform1fv;
    private static IntPtr _uniform2fv;
    private static IntPtr _uniform3fv;
    private static IntPtr _uniform4fv;
    private static IntPtr _uniformMatrix4fv;

    /// <summary>
    /// Totals since the last frame line. The forwarders only add to them and TraceWriter.WriteLine
    /// sets them back to zero.
    /// </summary>
    private static long _draws;
    private static long _programs;
    private static long _textures;
    private static long _vertices;
    private static long _uploaded;
    private static long _uniforms;
    private static object? _sampler;

    /// <summary>
    /// Main does not start until this returns, so the writer is in place before the program prints,
    /// and the wait for the window has to happen on another thread.
    /// </summary>
    public static void Initialize()
    {
        var inner = Console.Out;
        Console.SetOut(new TraceWriter(inner));
        if (Environment.GetEnvironmentVariable("VELZO_ALLOC_SAMPLES") == "1")
        {
            _sampler = new Velzo.GlCount.AllocationSampler();
        }

        // As a background thread it cannot keep the process alive if the window never opens and
        // the wait in Install never ends.
        var thread = new Thread(Install) { IsBackground = true, Name = "gl count" };
        thread.Start();
    }

    private static void Install()
    {
        // Where this Linux x64 library is absent nothing is swapped, yet TraceWriter still appends
        // its suffix, with every count at zero.
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(path))
        {
            return;
        }

        // Loading a library that the process already has yields the same instance, so the
        // variables changed here are the ones the program draws through. The export is a variable
        // holding a function pointer, hence the pointer to a pointer.
        var lib = NativeLibrary.Load(path);
        var probe = (IntPtr*)NativeLibrary.GetExport(lib, "glad_glUseProgram");

        // The entry points are loaded in one go while the window opens.
        while (*probe == IntPtr.Zero)
        {
            Thread.Sleep(1);
        }

        // A non-null glUseProgram shows that loading has begun, not that it has finished. The
        // pause lets the other pointers arrive, because Swap passes over any that are still null.
        Thread.Sleep(300);
        // The compiler checks each forwarder against its pointer type, but once it is an IntPtr
        // nothing ties it to the exported name. A wrong pairing of name, field and forwarder only
        // shows at run time.
        Swap(lib, "glad_glDrawElements", ref _drawElements, (IntPtr)(delegate* unmanaged<uint, int, uint, IntPtr, void>)&DrawElements);
        Swap(lib, "glad_glDrawArrays", ref _drawArrays, (IntPtr)(delegate* unmanaged<uint, int, int, void>)&DrawArrays);
        Swap(lib, "glad_glDrawElementsInstanced", ref _drawElementsInstanced, (IntPtr)(delegate* unmanaged<uint, int, uint, IntPtr, int, void>)&DrawElementsInstanced);
        Swap(lib, "glad_glDrawArraysInstanced", ref _drawArraysInstanced, (IntPtr)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced);
        Swap(lib, "glad_glUseProgram", ref _useProgram, (IntPtr)(delegate* unmanaged<uint, void>)&UseProgram);
        Swap(lib, "glad_glBindTexture", ref _bindTexture, (IntPtr)(delegate* unmanaged<uint, uint, void>)&BindTexture);
        Swap(lib, "glad_glBufferData", ref _bufferData, (IntPtr)(delegate* unmanaged<uint, nint, IntPtr, uint, void>)&BufferData);
        Swap(lib, "glad_glUniform1iv", ref _uniform1iv, (IntPtr)(delegate* unmanaged<int, int, IntPtr, void>)&Uniform1iv);
        Swap(lib, "glad_glUniform1fv", ref _uniform1fv, (IntPtr)(delegate* unmanaged<int, int, IntPtr, void>)&Uniform1fv);
        Swap(lib, "glad_glUniform2fv", ref _uniform2fv, (IntPtr)(delegate* unmanaged<int, int, IntPtr, void>)&Uniform2fv);
        Swap(lib, "glad_glUniform3fv", ref _uniform3fv, (IntPtr)(delegate* unmanaged<int, int, IntPtr, void>)&Uniform3fv);
        Swap(lib, "glad_glUniform4fv", ref _uniform4fv, (IntPtr)(delegate* unmanaged<int, int, IntPtr, void>)&Uniform4fv);
        Swap(lib, "glad_glUniformMatrix4fv", ref _uniformMatrix4fv, (IntPtr)(delegate* unmanaged<int, int, byte, IntPtr, void>)&UniformMatrix4fv);
        Swap(lib, "glad_glBufferSubData", ref _bufferSubData, (IntPtr)(delegate* unmanaged<uint, nint, nint, IntPtr, void>)&BufferSubData);
    }

    /// <summary>
    /// Saves the original before writing the slot, because the render thread may call through the
    /// slot the moment it changes and the forwarder then needs a valid target. A null slot stays
    /// null, so the library still sees that function as missing. GetExport throws if the symbol
    /// does not exist.
    /// </summary>
    private static void Swap(IntPtr lib, string name, ref IntPtr original, IntPtr counting)
    {
        var slot = (IntPtr*)NativeLibrary.GetExport(lib, name);
        original = *slot;
        if (original != IntPtr.Zero)
        {
            *slot = counting;
        }
    }

    /// <summary>
    /// The vertex figure is the number of indices submitted, not of distinct vertices: a quad drawn
    /// as two triangles adds 6, not 4.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, IntPtr indices)
    {
        _draws++;
        _vertices += count;
        ((delegate* unmanaged<uint, int, uint, IntPtr, void>)_drawElements)(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        _draws++;
        _vertices += count;
        ((delegate* unmanaged<uint, int, int, void>)_drawArrays)(mode, first, count);
    }

    /// <summary>
    /// One call is one draw however many instances it has, while the vertices are multiplied: 36
    /// indices and 100 instances add 3600. The cast to long comes before the multiplication so that
    /// a large product does not overflow int.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void DrawElementsInstanced(uint mode, int count, uint type, IntPtr indices, int instances)
    {
        _draws++;
        _vertices += (long)count * instances;
        ((delegate* unmanaged<uint, int, uint, IntPtr, int, void>)_drawElementsInstanced)(mode, count, type, indices, instances);
    }

    [UnmanagedCallersOnly]
    private static void DrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        _draws++;
        _vertices += (long)count * instances;
        ((delegate* unmanaged<uint, int, int, int, void>)_drawArraysInstanced)(mode, first, count, instances);
    }

    // Every bind of a program counts, also of the one already bound (the unbind to 0 does not).
    [UnmanagedCallersOnly]
    private static void UseProgram(uint program)
    {
        if (program != 0)
        {
            _programs++;
        }

        ((delegate* unmanaged<uint, void>)_useProgram)(program);
    }

    /// <summary>
    /// Counts calls, not values, so uploading an array of ten integers adds one; the other uniform
    /// forwarders do the same. Only the array forms and the 4x4 matrix are redirected, so a scalar
    /// call such as glUniform1i goes uncounted.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Uniform1iv(int location, int count, IntPtr value)
    {
        _uniforms++;
        ((delegate* unmanaged<int, int, IntPtr, void>)_uniform1iv)(location, count, value);
    }

    [UnmanagedCallersOnly]
    private static void Uniform1fv(int location, int count, IntPtr value)
    {
        _uniforms++;
        ((delegate* unmanaged<int, int, IntPtr, void>)_uniform1fv)(location, count, value);
    }

    [UnmanagedCallersOnly]
    private static void Uniform2fv(int location, int count, IntPtr value)
    {
        _uniforms++;
        ((delegate* unmanaged<int, int, IntPtr, void>)_uniform2fv)(location, count, value);
    }

    [UnmanagedCallersOnly]
    private static void Uniform3fv(int location, int count, IntPtr value)
    {
        _uniforms++;
        ((delegate* unmanaged<int, int, IntPtr, void>)_uniform3fv)(location, count, value);
    }

    [UnmanagedCallersOnly]
    private static void Uniform4fv(int location, int count, IntPtr value)
    {
        _uniforms++;
        ((delegate* unmanaged<int, int, IntPtr, void>)_uniform4fv)(location, count, value);
    }

    /// <summary>
    /// GLboolean is one byte wide, and an UnmanagedCallersOnly method cannot take a bool, so
    /// transpose is passed on as a byte.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void UniformMatrix4fv(int location, int count, byte transpose, IntPtr value)
    {
        _uniforms++;
        ((delegate* unmanaged<int, int, byte, IntPtr, void>)_uniformMatrix4fv)(location, count, transpose, value);
    }

    /// <summary>
    /// As with programs, binding 0 is an unbind and is left out, while binding the same texture
    /// again counts.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void BindTexture(uint target, uint texture)
    {
        if (texture != 0)
        {
            _textures++;
        }

        ((delegate* unmanaged<uint, uint, void>)_bindTexture)(target, texture);
    }

    /// <summary>
    /// With null data GL only reserves the storage and copies nothing, so the size is not added:
    /// reserving 4096 bytes this way leaves the total unchanged.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void BufferData(uint target, nint size, IntPtr data, uint usage)
    {
        if (data != IntPtr.Zero)
        {
            _uploaded += size;
        }

        ((delegate* unmanaged<uint, nint, IntPtr, uint, void>)_bufferData)(target, size, data, usage);
    }

    [UnmanagedCallersOnly]
    private static void BufferSubData(uint target, nint offset, nint size, IntPtr data)
    {
        _uploaded += size;
        ((delegate* unmanaged<uint, nint, nint, IntPtr, void>)_bufferSubData)(target, offset, size, data);
    }

    /// <summary>Passes the program's output through, adding the GL counts to each frame line.</summary>
    private sealed class TraceWriter(TextWriter inner) : TextWriter
    {
        /// <summary>
        /// Text of the unfinished line. It is held back until a newline because the "[frame]"
        /// prefix can only be judged, and the suffix only added, on a whole line.
        /// </summary>
        private readonly StringBuilder _line = new();

        public override Encoding Encoding => inner.Encoding;

        /// <summary>
        /// The base class routes its remaining Write overloads here, so all output ends up in the
        /// line buffer.
        /// </summary>
        public override void Write(char value)
        {
            if (value == '\n')
            {
                WriteLine();
                return;
            }

            _line.Append(value);
        }

        public override void Write(string? value)
        {
            foreach (var c in value ?? string.Empty)
            {
                Write(c);
            }
        }

        /// <summary>
        /// The lock keeps taking the line, reading and clearing the counters and printing together
        /// between callers of this method. The forwarders add to the counters without it.
        /// </summary>
        [MethodImpl(MethodImplOptions.Synchronized)]
        public override void WriteLine()
        {
            var text = _line.ToString();
            _line.Clear();
            // Only a frame line clears the counters, so other log lines printed during a frame
            // lose none of its counts. The wording and order of the suffix must stay in step with
            // the pattern in WindowBench.
            if (text.StartsWith("[frame]", StringComparison.Ordinal))
            {
                text += string.Create(CultureInfo.InvariantCulture, $", gl draws {_draws} programs {_programs} textures {_textures} uniforms {_uniforms} vertices {_vertices} uploaded {_uploaded}");
                _draws = _programs = _textures = _uniforms = _vertices = _uploaded = 0;
            }

            inner.WriteLine(text);
            inner.Flush();
        }

        public override void WriteLine(string? value)
        {
            Write(value);
            WriteLine();
        }

        /// <summary>
        /// Flushes only what has been handed on; an unfinished line stays in the buffer.
        /// </summary>
        public override void Flush() => inner.Flush();
    }
}
