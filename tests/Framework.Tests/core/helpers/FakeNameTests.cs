/*
 * Checks the table of made-up player names: its size, the form of its entries and that a random
 * name costs one draw from the shared random stream.
 */
using tevro.engine;

namespace tevro.tests.core.helpers;

public sealed class FakeNameTests
{
    [Fact]
    public void TheTableHoldsDistinctHandlesOfTheStatedForm()
    {
        Assert.Equal(1138, FakeName.nameList.Length);
        Assert.Equal(1138, FakeName.nameList.Distinct().Count());
        Assert.All(FakeName.nameList, n => Assert.Matches("^[A-Za-z0-9_. -]{1,16}$", n));
        Assert.All(FakeName.nameList, n => Assert.True(char.IsAsciiLetter(n[0]), n));
        Assert.Contains(FakeName.nameList, n => n.Any(char.IsAsciiDigit));
        foreach (var mark in new[] { '_', '-', '.', ' ' }) Assert.Contains(FakeName.nameList, n => n.Contains(mark));
    }

    [Fact]
    public void RandomNameIsOneUniformDraw()
    {
        // Seeding twice with the same value replays the stream, so the index drawn here is the one
        // RandomName must use. A changed table size must be changed here too.
        GameRandom.Seed(3);
        var index = GameRandom.Range(0, 1138);
        GameRandom.Seed(3);
        Assert.Equal(FakeName.nameList[index], FakeName.RandomName());
        Assert.Equal(1, RandomDraws.Count(() => FakeName.RandomName()));
    }
}
