/*
 * Times the same small operations on double, decimal and BigNumber, so that the cost of the big
 * number reads as a ratio to double within each category. Setup fills the operands and their texts
 * before anything is timed; the benchmark methods then only read those fields, so they can run in
 * any order and any number of times. Results are grouped by category, so a new category needs a
 * baseline method of its own to get ratios.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace tevro.bench;

/// <summary>
/// The game's big number beside double (the baseline of each category) and decimal, at a gold-like
/// magnitude (10^6) and a late-game one (10^300, beyond decimal's range). The big numbers carry full
/// 34-digit mantissas, as prices do once they have grown by ×1.07 a few dozen times.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class BigNumberBench
{
    /// <summary>
    /// Texts are written and read with the same culture, so the decimal point survives the round
    /// trip whatever the machine's locale.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Mutable fields rather than constants: the compiler would fold arithmetic on constants,
    /// leaving nothing to time.
    /// </summary>
    private double _d6a = 1234567.891234, _d6b = 987654.3219876, _d300a = 1.234567891234e300, _d300b = 9.876543219876e299;
    private decimal _m6a = 1234567.8912345678912345678m, _m6b = 987654.32198765432198765432m;
    private BigNumber _b6a, _b6b, _b300a, _b300b;
    private float _factor = 1.07f;
    private string _d6Text = "", _d300Text = "", _m6Text = "", _b6Text = "", _b300Text = "";

    /// <summary>
    /// Runs untimed, which keeps the cost of parsing these literals out of the arithmetic results.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _b6a = BigNumber.ParseOrZero("1.234567891234567891234567891234567e6");
        _b6b = BigNumber.ParseOrZero("9.876543219876543219876543219876543e5");
        _b300a = BigNumber.ParseOrZero("1.234567891234567891234567891234567e300");
        _b300b = BigNumber.ParseOrZero("9.876543219876543219876543219876543e299");
        // The texts are derived from the numbers, so they come after the assignments above. "R"
        // gives digits that read back as the same double.
        _d6Text = _d6a.ToString("R", Inv);
        _d300Text = _d300a.ToString("R", Inv);
        _m6Text = _m6a.ToString(Inv);
        _b6Text = _b6a.ToString();
        _b300Text = _b300a.ToString();
    }

    /// <summary>
    /// Each benchmark returns its result, which BenchmarkDotNet consumes, so the JIT cannot drop
    /// the work as unused.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Add 1e6")] public double DoubleAdd6() => _d6a + _d6b;
    [Benchmark, BenchmarkCategory("Add 1e6")] public decimal DecimalAdd6() => _m6a + _m6b;
    [Benchmark, BenchmarkCategory("Add 1e6")] public BigNumber BigAdd6() => _b6a + _b6b;
    [Benchmark(Baseline = true), BenchmarkCategory("Add 1e300")] public double DoubleAdd300() => _d300a + _d300b;
    [Benchmark, BenchmarkCategory("Add 1e300")] public BigNumber BigAdd300() => _b300a + _b300b;

    [Benchmark(Baseline = true), BenchmarkCategory("Multiply 1e6")] public double DoubleMultiply6() => _d6a * _d6b;
    [Benchmark, BenchmarkCategory("Multiply 1e6")] public decimal DecimalMultiply6() => _m6a * _m6b;
    [Benchmark, BenchmarkCategory("Multiply 1e6")] public BigNumber BigMultiply6() => _b6a * _b6b;
    /// <summary>
    /// The second operand is the 10^6 one: 1.23e300 × 9.88e5 is about 1.2e306, still a finite
    /// double, while the product of both 10^300 operands would overflow to infinity.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Multiply 1e300")] public double DoubleMultiply300() => _d300a * _d6b;
    [Benchmark, BenchmarkCategory("Multiply 1e300")] public BigNumber BigMultiply300() => _b300a * _b6b;

    [Benchmark(Baseline = true), BenchmarkCategory("Multiply by float 1e6")] public double DoubleTimesFloat6() => _d6a * _factor;
    /// <summary>
    /// C# has no implicit conversion from float to decimal, so the cast is part of the time
    /// measured.
    /// </summary>
    [Benchmark, BenchmarkCategory("Multiply by float 1e6")] public decimal DecimalTimesFloat6() => _m6a * (decimal)_factor;
    [Benchmark, BenchmarkCategory("Multiply by float 1e6")] public BigNumber BigTimesFloat6() => _b6a * _factor;

    [Benchmark(Baseline = true), BenchmarkCategory("Compare 1e6")] public bool DoubleCompare6() => _d6a < _d6b;
    [Benchmark, BenchmarkCategory("Compare 1e6")] public bool DecimalCompare6() => _m6a < _m6b;
    [Benchmark, BenchmarkCategory("Compare 1e6")] public bool BigCompare6() => _b6a < _b6b;
    /// <summary>
    /// The smaller value has the larger leading digits (1.23e300 against 9.88e299), so the
    /// exponents decide the comparison and the result is false.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Compare 1e300")] public bool DoubleCompare300() => _d300a < _d300b;
    [Benchmark, BenchmarkCategory("Compare 1e300")] public bool BigCompare300() => _b300a < _b300b;

    // double and decimal go through the framework's text formatter, the only short form they have.
    [Benchmark(Baseline = true), BenchmarkCategory("Short text 1e6")] public string DoubleShort6() => ShortNumber.Format(_d6a, 3, 2);
    /// <summary>
    /// The decimal is turned into text first, so this result includes that intermediate string.
    /// </summary>
    [Benchmark, BenchmarkCategory("Short text 1e6")] public string DecimalShort6() => ShortNumber.Format(_m6a.ToString(Inv), 3, 2);
    [Benchmark, BenchmarkCategory("Short text 1e6")] public string BigShort6() => _b6a.ToShortString();
    [Benchmark(Baseline = true), BenchmarkCategory("Short text 1e300")] public string DoubleShort300() => ShortNumber.Format(_d300a, 3, 2);
    [Benchmark, BenchmarkCategory("Short text 1e300")] public string BigShort300() => _b300a.ToShortString();

    [Benchmark(Baseline = true), BenchmarkCategory("Parse 1e6")] public double DoubleParse6() => double.Parse(_d6Text, Inv);
    /// <summary>
    /// decimal.Parse accepts no exponent by default; the text from Setup is plain digits, so it
    /// parses.
    /// </summary>
    [Benchmark, BenchmarkCategory("Parse 1e6")] public decimal DecimalParse6() => decimal.Parse(_m6Text, Inv);
    [Benchmark, BenchmarkCategory("Parse 1e6")] public BigNumber BigParse6() => BigNumber.ParseOrZero(_b6Text);
    [Benchmark(Baseline = true), BenchmarkCategory("Parse 1e300")] public double DoubleParse300() => double.Parse(_d300Text, Inv);
    [Benchmark, BenchmarkCategory("Parse 1e300")] public BigNumber BigParse300() => BigNumber.ParseOrZero(_b300Text);

    [Benchmark(Baseline = true), BenchmarkCategory("Exponent text 1e300")] public string DoubleText300() => _d300a.ToString("R", Inv);
    [Benchmark, BenchmarkCategory("Exponent text 1e300")] public string BigText300() => _b300a.ToString();
}
