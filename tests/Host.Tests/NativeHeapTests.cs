using tevro.host;

namespace tevro.tests;

public class NativeHeapTests
{
    // A library or entry point that does not bind turns the trim off for good, silently: this machine's glibc has it.
    [Fact]
    public void TheCHeapIsTrimmedOnLinux()
    {
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.Trim());
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.Trim());
    }
}
