using tevro.host;

namespace tevro.tests;

public class ProgramPagesTests
{
    // Trimmed from a native window's /proc/PID/smaps: code, read-only data, the one page the start wrote a cookie into,
    // the relocated part, the data, code a debugger set a breakpoint in, another file's code and an anonymous mapping.
    private const string Smaps = """
        5639e2ca0000-5639e2d00000 r--p 00000000 fe:00 11829372                   /opt/game/tevro
        Size:                384 kB
        Rss:                 384 kB
        Anonymous:             0 kB
        VmFlags: rd mr mw me
        5639e2d00000-5639e4a19000 r-xp 00060000 fe:00 11829372                   /opt/game/tevro
        Rss:               16356 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me
        5639e5d07000-5639e5d08000 r--p 03067000 fe:00 11829372                   /opt/game/tevro
        Rss:                   4 kB
        Anonymous:             4 kB
        VmFlags: rd mr mw me ac
        5639e5d08000-5639e67ab000 r--p 03068000 fe:00 11829372                   /opt/game/tevro
        Rss:                4320 kB
        Anonymous:             0 kB
        VmFlags: rd mr mw me ac
        5639e67ad000-5639e68ae000 rw-p 03b0d000 fe:00 11829372                   /opt/game/tevro
        Rss:                 996 kB
        Anonymous:           300 kB
        VmFlags: rd wr mr mw me ac
        7f5d7e741000-7f5d7e800000 r-xp 00741000 fe:00 11829380                   /opt/game/lib with space.so
        Rss:                 120 kB
        Anonymous:             4 kB
        VmFlags: rd ex mr mw me
        7f5d7e000000-7f5d7e741000 r-xp 00000000 fe:00 11829380                   /opt/game/lib with space.so
        Rss:                2372 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me
        7f5d50e00000-7f5d5757c000 r-xp 00000000 fe:00 3000                       /usr/lib/libLLVM.so
        Rss:               46700 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me
        7f5d91400000-7f5d91800000 r--p 00000000 00:00 0
        Rss:                4096 kB
        Anonymous:          4096 kB
        VmFlags: rd mr mw me ac
        """;

    // Only pages that are still the file's own may go: one written since mapping, or in a mapping that was ever
    // writable, would come back as the file's bytes and lose what was written.
    [Fact]
    public void OnlyTheProgramsOwnNeverWrittenMappingsAreLetGo()
    {
        var ranges = ProgramPages.Unwritten(new StringReader(Smaps), path => Path.GetDirectoryName(path) == "/opt/game");
        Assert.Equal(
            [(0x5639e2ca0000, 0x60000), (0x5639e2d00000, 0x1d19000), (0x7f5d7e000000, 0x741000)],
            ranges.Select(r => ((long)r.Start, (long)r.Length)));
    }

    // The test host's own executable: the call binds and lets go on Linux, and the pages come back as they are run.
    [Fact]
    public void TheProgramsPagesAreLetGoOnLinux() => Assert.Equal(OperatingSystem.IsLinux(), ProgramPages.Release() > 0);
}
