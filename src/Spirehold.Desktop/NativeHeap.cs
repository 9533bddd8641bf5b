using System.Runtime.InteropServices;

namespace Spirehold.Desktop;

/// <summary>The C library's heap, where the software GL keeps textures and their upload copies.</summary>
internal static partial class NativeHeap
{
    /// <summary>
    /// Keeps blocks of a megabyte and more in their own mappings, given back the moment they are
    /// freed: by default glibc raises that limit after the first large free, and the texture
    /// uploads' freed copies then stay held in its heap.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallOpt(MmapThreshold, 1 << 20);
            // Fixing the mapping limit also pins the trim limit at 128 KB, so the software GL's
            // per-frame vertex copies shrank and regrew the heap every frame, each shrink a TLB
            // flush across its threads. Up to 16 MB of free top is kept instead; Trim still hands it back.
            _ = MallOpt(TrimThreshold, 16 << 20);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc.
        }
    }

    /// <summary>Hands the free pages of the C heap back to the system (glibc only; elsewhere nothing happens).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its heap gives memory back in its own way.
        }
    }

    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
