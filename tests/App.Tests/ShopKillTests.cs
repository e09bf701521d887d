using System.Diagnostics;
using tevro.app;

namespace tevro.tests;

/// <summary>The built program killed outright right after a purchase made with the pointer, and started again.</summary>
public sealed class ShopKillTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tevro-shop-" + Guid.NewGuid().ToString("N"));

    public ShopKillTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private Process Start(string line)
    {
        var program = Path.Combine(Path.GetDirectoryName(typeof(AppOptions).Assembly.Location)!, "tevro.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _home };
        start.ArgumentList.Add(program);
        foreach (var a in line.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a.Replace("HOME", _home));
        start.Environment["HOME"] = _home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "share");
        start.Environment.Remove("DISPLAY");
        return Process.Start(start)!;
    }

    /// <summary>The program's stdout lines up to the first that starts so; fails when it ends or the bound passes first.</summary>
    private static async Task<List<string>> ReadUntil(Process process, string prefix)
    {
        var lines = new List<string>();
        while (await process.StandardOutput.ReadLineAsync().WaitAsync(Bound) is { } line)
        {
            lines.Add(line);
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return lines;
        }
        throw new Xunit.Sdk.XunitException($"the program ended before a line '{prefix}...':\n{string.Join("\n", lines)}");
    }

    [Fact]
    public async Task AProgramKilledRightAfterAPurchaseStartsAgainWithTheChargeTheGrantAndTheStockTogether()
    {
        using (var buyer = Start("--headless --scene shop-buy --data-dir HOME/d"))
        {
            var errors = buyer.StandardError.ReadToEndAsync();
            try
            {
                var lines = await ReadUntil(buyer, "ShopDemo - bought ");
                Assert.Contains("ShopDemo - gold 5000, cash 120, watches 0, watches left in the market 2", lines);
            }
            finally
            {
                buyer.Kill(entireProcessTree: true);   // SIGKILL: no quit hook, no save round
                await buyer.WaitForExitAsync().WaitAsync(Bound);
            }
            Assert.DoesNotContain("[Error]", await errors);
        }

        using var again = Start("--headless --frames 3 --scene shop --data-dir HOME/d");
        var stderr = again.StandardError.ReadToEndAsync();
        var stdout = await again.StandardOutput.ReadToEndAsync().WaitAsync(Bound);
        await again.WaitForExitAsync().WaitAsync(Bound);
        Assert.Equal(0, again.ExitCode);
        Assert.Contains("ShopDemo - gold 3500, cash 120, watches 1, watches left in the market 1", stdout.Split('\n'));
        Assert.DoesNotContain("[Error]", await stderr);
    }
}
