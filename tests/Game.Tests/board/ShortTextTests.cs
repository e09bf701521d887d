namespace tevro.tests.board;

public class ShortTextTests
{
    [Fact]
    public void TheKeptTextIsAlwaysTheShortFormOfTheNumberAndIsReusedWhileItReadsTheSame()
    {
        var random = new Random(3);
        var text = new ShortText();
        foreach (var start in new[] { 60, 999, 1000, 123_456, 1_000_000_000 })
        {
            BigNumber hp = start;
            for (var i = 0; i < 300; i++)
            {
                Assert.Equal(hp.ToShortString(), text.For(hp));
                hp -= random.Next(0, 4) == 0 ? new BigNumber(random.Next(1, 5000)) : BigNumber.FromDouble(random.NextDouble());
                if (hp < 0) hp = 0;
            }
        }
        foreach (var big in new[] { BigNumber.Pow(10, 15), BigNumber.Pow(10, 15) * 7 + 12345, BigNumber.Pow(10, 90), BigNumber.Pow(10, 3000) })
            for (var i = 0; i < 50; i++)
            {
                var v = big - BigNumber.Pow(10, 10 + i % 8) * i;
                Assert.Equal(v.ToShortString(), text.For(v));
            }

        BigNumber same = 1_000_000;
        var first = text.For(same);
        Assert.Same(first, text.For(same + 5));
    }
}
