/*
 * Calls OpenGL directly through a table of function pointers that is filled once and shared by the
 * whole class. The first wrapper call makes the lazy field run the loader, which looks up each
 * entry point by name and stores it in a typed slot; later calls go straight through the pointer.
 * The wrappers act on the context current on the calling thread and on whatever is bound there, so
 * callers bind their framebuffer before they attach, read or copy. Compiling a shader stage and
 * creating a renderbuffer are the two operations that take several GL calls in a fixed order.
 */
using System.Runtime.InteropServices;

namespace Gantry.Desktop;

/// <summary>
/// The few OpenGL calls rlgl does not offer: stencil state, a depth-stencil renderbuffer for
/// render textures, shader compile logs, framebuffer copies and pixel read-back. Entry points come from the GL
/// library the window already loaded, through glXGetProcAddress, once a context exists.
/// </summary>
internal static unsafe partial class OpenGl
{
    public const uint StencilTest = 0x0B90;
    /// <summary>
    /// The buffer bits are flags, so one Clear can take several joined with |: 0x0400 | 0x0100 =
    /// 0x0500 clears stencil and depth together.
    /// </summary>
    public const uint StencilBufferBit = 0x0400;
    public const uint DepthBufferBit = 0x0100;
    public const uint Keep = 0x1E00;
    public const uint Zero = 0;
    public const uint Replace = 0x1E01;
    public const uint Never = 0x0200;
    public const uint Blend = 0x0BE2;
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint ColorBufferBit = 0x4000;
    public const uint Linear = 0x2601;
    public const uint Renderbuffer = 0x8D41;
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint DepthStencilAttachment = 0x821A;
    public const uint Rgba = 0x1908;
    public const uint UnsignedByte = 0x1401;
    public const uint FragmentShader = 0x8B30;
    public const uint VertexShader = 0x8B31;
    public const uint CompileStatus = 0x8B81;
    public const uint InfoLogLength = 0x8B84;
    public const uint PackAlignment = 0x0D05;

    // Blend factors and equations, as rlgl takes them.
    public const int One = 1;
    public const int DstColor = 0x0306;
    public const int FuncAdd = 0x8006;

    /// <summary>
    /// Loading waits for the first use because a static initialiser could run before the window has
    /// its context. Lazy also keeps an exception from Load, so after one failed load later calls
    /// throw it again instead of retrying.
    /// </summary>
    private static readonly Lazy<Api> api = new(Load);

    public static void Enable(uint capability) => api.Value.Enable(capability);

    public static void Disable(uint capability) => api.Value.Disable(capability);

    public static void StencilFunc(uint func, int reference, uint mask) => api.Value.StencilFunc(func, reference, mask);

    public static void StencilOp(uint stencilFail, uint depthFail, uint pass) => api.Value.StencilOp(stencilFail, depthFail, pass);

    /// <summary>
    /// The mask limits stencil clears as well as draws, so a mask of 0 left set makes Clear with
    /// StencilBufferBit change nothing.
    /// </summary>
    public static void StencilMask(uint mask) => api.Value.StencilMask(mask);

    public static void DepthFunc(uint func) => api.Value.DepthFunc(func);

    public static void ClearStencil(int value) => api.Value.ClearStencil(value);

    public static void Clear(uint mask) => api.Value.Clear(mask);

    /// <summary>
    /// GL's boolean is a single byte, so each flag is turned into 1 or 0 to match the pointer's
    /// signature.
    /// </summary>
    public static void ColorMask(bool red, bool green, bool blue, bool alpha) =>
        api.Value.ColorMask((byte)(red ? 1 : 0), (byte)(green ? 1 : 0), (byte)(blue ? 1 : 0), (byte)(alpha ? 1 : 0));

    /// <summary>RGBA bytes of the bound framebuffer, rows bottom first as GL reads them.</summary>
    public static void ReadPixels(int width, int height, byte[] rgba)
    {
        // Packs rows without padding, so a row takes exactly width * 4 bytes. With an alignment of
        // 8, a row 3 pixels wide would take 16 bytes instead of 12 and shift the rows after it.
        // The setting stays in the context after the call.
        api.Value.PixelStorei(PackAlignment, 1);
        // GL receives only a pointer and no length, so rgba must hold at least width * height * 4
        // bytes: 16 for a 2 by 2 picture.
        fixed (byte* pixels = rgba) api.Value.ReadPixels(0, 0, width, height, Rgba, UnsignedByte, pixels);
    }

    /// <summary>A depth-stencil renderbuffer attached to the bound framebuffer.</summary>
    public static uint AttachDepthStencil(int width, int height)
    {
        uint id;
        api.Value.GenRenderbuffers(1, &id);
        // Storage is given to whichever renderbuffer is bound, so the new one has to be bound
        // before it is sized.
        api.Value.BindRenderbuffer(Renderbuffer, id);
        api.Value.RenderbufferStorage(Renderbuffer, Depth24Stencil8, width, height);
        // Attaches to the framebuffer bound at this moment; GpuTargetCache.Get enables its own
        // just before calling.
        api.Value.FramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, id);
        // Unbinding only clears the binding point; the attachment made above stays.
        api.Value.BindRenderbuffer(Renderbuffer, 0);
        // The caller owns this id and hands it to DeleteRenderbuffer when the target is freed.
        return id;
    }

    public static void DeleteRenderbuffer(uint id) => api.Value.DeleteRenderbuffers(1, &id);

    /// <summary>Copies colour from the read framebuffer's rectangle to the draw framebuffer's (GL's bottom-left pixels).</summary>
    public static void BlitColor(int x, int y, int width, int height, int destinationWidth, int destinationHeight) =>
        api.Value.BlitFramebuffer(x, y, x + width, y + height, 0, 0, destinationWidth, destinationHeight, ColorBufferBit, Linear);

    /// <summary>Compiles one stage to find out whether it compiles; null when it does, else the compiler's message.</summary>
    public static string? CompileError(string source, uint stage)
    {
        var shader = api.Value.CreateShader(stage);
        try
        {
            // The copy is unmanaged and ends in a zero byte, which is how GL finds the end of the
            // text when it gets no lengths.
            var text = (byte*)Marshal.StringToCoTaskMemUTF8(source);
            try
            {
                api.Value.ShaderSource(shader, 1, &text, null);
            }
            finally
            {
                // GL has taken its own copy of the source by now, so the text can be freed before
                // compiling.
                Marshal.FreeCoTaskMem((nint)text);
            }
            api.Value.CompileShader(shader);
            int status, length;
            api.Value.GetShaderiv(shader, CompileStatus, &status);
            if (status != 0) return null;
            api.Value.GetShaderiv(shader, InfoLogLength, &length);
            // The reported length counts the closing zero byte and is 0 when there is no log. At
            // least one byte is allocated because fixed on an empty array would give a null
            // pointer.
            var log = new byte[Math.Max(1, length)];
            // Overwrites length with the characters written, without the zero byte: a log of "bad"
            // is reported as 4 and comes back as 3.
            fixed (byte* buffer = log) api.Value.GetShaderInfoLog(shader, log.Length, &length, buffer);
            // A failure without a log gives an empty string, not null, so callers that test for
            // null still see that it failed.
            return System.Text.Encoding.UTF8.GetString(log, 0, Math.Max(0, length)).Trim();
        }
        finally
        {
            // Runs on the successful return too, since the shader object exists only for this
            // check.
            api.Value.DeleteShader(shader);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private static Api Load()
    {
        static nint Get(string name)
        {
            var address = GetProcAddress(name);
            // A missing function stops the load here by name, rather than crashing later on a call
            // through a null pointer.
            return address != 0 ? address : throw new InvalidOperationException($"OpenGL has no {name}.");
        }
        // The casts are unchecked: parameter order and widths must match the GL function named in
        // the string, or the call corrupts its arguments.
        return new Api
        {
            Enable = (delegate* unmanaged<uint, void>)Get("glEnable"),
            Disable = (delegate* unmanaged<uint, void>)Get("glDisable"),
            StencilFunc = (delegate* unmanaged<uint, int, uint, void>)Get("glStencilFunc"),
            StencilOp = (delegate* unmanaged<uint, uint, uint, void>)Get("glStencilOp"),
            StencilMask = (delegate* unmanaged<uint, void>)Get("glStencilMask"),
            DepthFunc = (delegate* unmanaged<uint, void>)Get("glDepthFunc"),
            ClearStencil = (delegate* unmanaged<int, void>)Get("glClearStencil"),
            Clear = (delegate* unmanaged<uint, void>)Get("glClear"),
            ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Get("glColorMask"),
            PixelStorei = (delegate* unmanaged<uint, int, void>)Get("glPixelStorei"),
            ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Get("glReadPixels"),
            GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers"),
            BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindRenderbuffer"),
            RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Get("glRenderbufferStorage"),
            FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Get("glFramebufferRenderbuffer"),
            DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers"),
            CreateShader = (delegate* unmanaged<uint, uint>)Get("glCreateShader"),
            ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Get("glShaderSource"),
            CompileShader = (delegate* unmanaged<uint, void>)Get("glCompileShader"),
            GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetShaderiv"),
            GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get("glGetShaderInfoLog"),
            DeleteShader = (delegate* unmanaged<uint, void>)Get("glDeleteShader"),
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get("glBlitFramebuffer"),
        };
    }

    /// <summary>
    /// Every field is required, so a pointer added here without a matching line in Load does not
    /// compile.
    /// </summary>
    private sealed class Api
    {
        public required delegate* unmanaged<uint, void> Enable;
        public required delegate* unmanaged<uint, void> Disable;
        public required delegate* unmanaged<uint, int, uint, void> StencilFunc;
        public required delegate* unmanaged<uint, uint, uint, void> StencilOp;
        public required delegate* unmanaged<uint, void> StencilMask;
        public required delegate* unmanaged<uint, void> DepthFunc;
        public required delegate* unmanaged<int, void> ClearStencil;
        public required delegate* unmanaged<uint, void> Clear;
        public required delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
        public required delegate* unmanaged<uint, int, void> PixelStorei;
        public required delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
        public required delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public required delegate* unmanaged<uint, uint, void> BindRenderbuffer;
        public required delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage;
        public required delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public required delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public required delegate* unmanaged<uint, uint> CreateShader;
        public required delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
        public required delegate* unmanaged<uint, void> CompileShader;
        public required delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
        public required delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog;
        public required delegate* unmanaged<uint, void> DeleteShader;
        public required delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    }
}
