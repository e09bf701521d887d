using System.Globalization;
using tevro.platform;

namespace tevro.remotedata;

/// <summary>A map from int to double stored with its keys in decimal; stored whole and fractional numbers both read.</summary>
public sealed class IntDoubleMapConverter : IDocumentConverter
{
    public object? ToDocument(object? value) => IntKeyedMaps.Write((Dictionary<int, double>?)value, v => v);

    public object? FromDocument(object? stored) => IntKeyedMaps.Read(stored, (v, where) => v switch
    {
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) => d,
        _ => DocumentMapper.ReadDouble(v, where),
    });
}
