using System.Globalization;
using tevro.platform;

namespace tevro.remotedata;

/// <summary>A map from int to int stored with its keys in decimal; a stored fraction does not read.</summary>
public sealed class IntMapConverter : IDocumentConverter
{
    public object? ToDocument(object? value) => IntKeyedMaps.Write((Dictionary<int, int>?)value, v => (long)v);

    public object? FromDocument(object? stored) => IntKeyedMaps.Read(stored, (v, where) => v switch
    {
        string s when int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) => i,
        _ => DocumentMapper.ReadInt(v, where),
    });
}
