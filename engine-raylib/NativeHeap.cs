using System.Runtime.InteropServices;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// The C heap that the GL driver keeps textures in. Textures let go leave free pages in the middle
/// of it, which the C library keeps for later unless asked to hand them back.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Gives the heap's free pages back to the system (glibc); elsewhere does nothing.</summary>
    public static void Trim()
    {
        if (unavailable)
            return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no malloc_trim): nothing to hand back this way.
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
