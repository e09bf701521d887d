using tevro.host;

namespace tevro.tests;

public class SoundCardProbeTests
{
    public static TheoryData<string?, string?, string?, bool> Cases => new()
    {
        // cards file, PULSE_SERVER, socket present under XDG_RUNTIME_DIR, silent
        { null, null, null, true },
        { "--- no soundcards ---\n", null, null, true },
        { " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n", null, null, false },
        { null, "tcp:10.0.0.2", null, false },
        { "--- no soundcards ---\n", null, "pulse/native", false },
        { null, null, "pipewire-0", false },
        { null, null, "other-socket", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoCardAndNoSoundServerMeansSilence(string? cards, string? pulseServer, string? socket, bool silent)
    {
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        var present = socket is null ? null : Path.Combine("/run/user/1000", socket);
        var problem = SoundCardProbe.Problem(cards, k => env.GetValueOrDefault(k), p => p == present);
        Assert.Equal(silent, problem is not null);
    }
}
