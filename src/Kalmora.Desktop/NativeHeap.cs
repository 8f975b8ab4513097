using System.Runtime.InteropServices;

namespace Kalmora.Desktop;

/// <summary>
/// The C heap of the graphics stack and of the game's own native buffers (a route's distance field,
/// the replay's tape). By default the C library raises the size from which a block gets mappings
/// of its own each time such a block is freed, so after the first few large blocks the later ones
/// come from the heap proper, which keeps their pages when they are freed: about 10 MB more
/// resident in windowed play. Fixing that size keeps large blocks apart, and their pages go back
/// when they are freed.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int LargeBlockBytes = 128 * 1024;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    /// <summary>Fixes the size from which blocks are mapped apart; a C library without the setting is left as it is.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(MmapThreshold, LargeBlockBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library than the usual one: its own policy stands.
        }
    }
}
