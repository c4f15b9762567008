using System.Runtime.InteropServices;

namespace Zolvane.Engine.MonoGame;

/// <summary>
/// Waits until the GL context has finished every command issued so far (glFinish). Reading a render target
/// back does not reliably do this by itself: multi-threaded software rasterisers can hand back a target whose
/// tiles are still being drawn. Call on the thread that owns the context.
/// </summary>
internal static class GpuSync
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FinishProc();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressProc([MarshalAs(UnmanagedType.LPStr)] string name);

    private static readonly string[] s_SdlNames = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib"];

    private static FinishProc? s_Finish;
    private static bool s_Resolved;

    /// <summary>Blocks until the GPU is done; false when glFinish could not be found (nothing waited).</summary>
    public static bool Finish()
    {
        if (!s_Resolved)
        {
            s_Finish = Resolve();
            s_Resolved = true;
        }
        if (s_Finish == null) return false;
        s_Finish();
        return true;
    }

    // glFinish through the windowing library the framework already loaded, so it belongs to the current context.
    private static FinishProc? Resolve()
    {
        foreach (var name in s_SdlNames)
        {
            if (!TryLoad(name, out var sdl)) continue;
            if (!NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var getProc)) continue;
            var proc = Marshal.GetDelegateForFunctionPointer<GetProcAddressProc>(getProc)("glFinish");
            if (proc != IntPtr.Zero) return Marshal.GetDelegateForFunctionPointer<FinishProc>(proc);
        }
        return null;
    }

    private static bool TryLoad(string name, out IntPtr handle)
    {
        if (NativeLibrary.TryLoad(name, out handle)) return true;
        var framework = typeof(Microsoft.Xna.Framework.Game).Assembly;
        if (NativeLibrary.TryLoad(name, framework, DllImportSearchPath.AssemblyDirectory, out handle)) return true;
        var rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var dir in new[] { Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native"), AppContext.BaseDirectory })
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out handle)) return true;
        }
        handle = IntPtr.Zero;
        return false;
    }
}
