using tevro.platform;

namespace tevro.testkit;

/// <summary>A connection a test switches off and on.</summary>
public sealed class FakeConnectivity : IConnectivity
{
    public bool HaveInternet { get; set; } = true;
}
