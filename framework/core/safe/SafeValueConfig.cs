using tevro.engine;

namespace tevro;

/// <summary>The masking key and IV of masked values, as Base64 texts.</summary>
public sealed class SafeValueConfig : ConfigAsset
{
    public string key = "";
    public string iv = "";
}
