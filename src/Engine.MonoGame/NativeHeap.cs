using System.Runtime.InteropServices;

namespace Zolvane.Engine.MonoGame;

/// <summary>
/// Tuning of the C heap that the drawing driver, SDL and the rest of the native code allocate from (Linux,
/// glibc). A software GL driver allocates and frees blocks of tens of kilobytes every frame for binning the
/// scene; from the main heap those blocks leave freed pages that are not given back, so the process grows for
/// seconds after a scene appears. Blocks from <see cref="MmapThreshold"/> up are mapped on their own and given
/// back to the system when freed. Anywhere else this does nothing.
/// </summary>
public static class NativeHeap
{
    public const int MmapThreshold = 64 * 1024;

    // glibc's mallopt parameter for the size from which blocks are mapped on their own.
    private const int M_MMAP_THRESHOLD = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    /// <summary>Applies the tuning; true when the C library took it.</summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(M_MMAP_THRESHOLD, MmapThreshold) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
