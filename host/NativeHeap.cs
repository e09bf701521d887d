using System.Runtime.InteropServices;

namespace tevro.host;

/// <summary>
/// The C library's heap under the window. The software GL driver's threads each draw from a malloc arena of their
/// own, and the frames leave free pages scattered through them that glibc keeps resident; handing them back now and
/// then keeps the window's resident memory where play left it. Where the C library is not glibc this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _missing = !OperatingSystem.IsLinux();

    /// <summary>Returns the free pages of every arena to the system; false where that cannot be done.</summary>
    public static bool Trim()
    {
        if (_missing) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
