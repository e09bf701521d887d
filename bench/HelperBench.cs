using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>A masked balance read and written, and a reply-sized document read and written by the untyped JSON helper.</summary>
[MemoryDiagnoser]
public class HelperBench
{
    private SafeDouble _balance = null!;
    private string _json = "";
    private object? _document;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _balance = new SafeDouble(1234.5);
        var rows = Enumerable.Range(0, 50).Select(i => new Dictionary<string, object?>
        {
            ["id"] = i, ["name"] = "Player " + i, ["score"] = i * 1.5, ["tags"] = new List<object?> { "a", true, null },
        }).ToList<object?>();
        _document = new Dictionary<string, object?> { ["rows"] = rows, ["page"] = 1 };
        _json = JsonHelper.Serialize(_document);
    }

    [Benchmark]
    public double SafeDoubleReadWrite()
    {
        var v = _balance.Value + 1;
        _balance.Value = v;
        return v;
    }

    [Benchmark]
    public object? JsonRead() => JsonHelper.Deserialize(_json);

    [Benchmark]
    public string JsonWrite() => JsonHelper.Serialize(_document);
}
