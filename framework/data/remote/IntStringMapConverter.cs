using tevro.platform;

namespace tevro.remotedata;

/// <summary>A map from int to text stored with its keys in decimal; every stored value must be text.</summary>
public sealed class IntStringMapConverter : IDocumentConverter
{
    public object? ToDocument(object? value) => IntKeyedMaps.Write((Dictionary<int, string>?)value, v => v);

    public object? FromDocument(object? stored) => IntKeyedMaps.Read(stored, DocumentMapper.ReadText);
}
