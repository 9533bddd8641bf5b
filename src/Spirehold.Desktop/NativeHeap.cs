using System.Runtime.InteropServices;

namespace Spirehold.Desktop;

/// <summary>The C library's heap, where the software GL keeps textures and their upload copies.</summary>
internal static partial class NativeHeap
{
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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
