/*
 * Exercises the gacha record, Held, by starting a session on a definition asset and calling NewDay
 * with a local time, which opens a period or continues the current one. A period puts a wheel in
 * Held.Spin or a board in Held.LuckyBoxes; the tests then call Pay, ClaimPointReward or Open on it
 * and compare balances, points and records. The expected balances follow from a session that
 * starts with 3 gems and none of the Big currency. The storage tests copy the folder while the
 * first session is still open and start a second session on the copy.
 */
using tevro.engine;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.gatcha.GatchaFixtures;

namespace tevro.tests.features.gatcha;

/// <summary>The gacha record: its periods, the wheel's free spin, points and payment, the boards, and the weighted draw.</summary>
public sealed class UserGatchaTests : IDisposable
{
    /// <summary>
    /// The first session writes to _folder and the second reads _killed, so nothing the first one
    /// saves while closing can reach the second. xUnit builds a new instance for each test, so
    /// tests do not share these folders.
    /// </summary>
    private readonly TempFolder _folder = new(), _killed = new();

    public void Dispose()
    {
        _folder.Dispose();
        _killed.Dispose();
    }

    [Fact]
    public void TheFirstNewDayStartsAWheelThatHasNoFreeSpinBeforeTheNextDay()
    {
        using var t = Start(Asset([Wheel(WheelA)], spinDays: 3));
        // A fresh record counts as a period that has already ended, which is why the first NewDay
        // has to start one.
        Assert.Equal((0, Local("2026-03-10 00:00")), (Held.type, Held.endTime));
        Assert.Null(Held.Spin);
        Assert.True(Held.LastSeconds < 0);

        NewDay(t, "2026-03-10 10:00");

        Assert.Equal((WheelA, false, 0), (Held.Spin!.id, Held.Spin.freeSpin, Held.Spin.point));
        // The period counts from the midnight before the login, not from 10:00: 03-10 plus 3 days
        // ends at 03-13 00:00, which leaves 259200 - 36000 = 223200 seconds.
        Assert.Equal((UserGatcha.kSpinType, Local("2026-03-13 00:00")), (Held.type, Held.endTime));
        Assert.Equal(3 * 86400 - 10 * 3600, Held.LastSeconds, 0.01);
        Assert.Null(Held.LuckyBoxes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachNewDayOfThePeriodSetsTheFreeSpinOfTheDayWhichDoesNotAddUp(bool freePerDay)
    {
        using var t = Start(Asset([Wheel(WheelA, free: freePerDay)]));
        NewDay(t, "2026-03-10 10:00");
        var wheel = Held.Spin!;

        NewDay(t, "2026-03-11 09:00");
        Assert.Equal(freePerDay, wheel.freeSpin);
        // A null price asks for the free spin: Pay spends it and returns the grants, or returns
        // null when there is none to spend.
        Assert.Equal(freePerDay, wheel.Pay([Item(1)], price: null) is not null);
        Assert.Null(wheel.Pay([Item(1)], price: null));
        // Taken or not, each day gives one, never two.
        NewDay(t, "2026-03-12 09:00");
        NewDay(t, "2026-03-13 08:00");
        Assert.Same(wheel, Held.Spin);
        Assert.Equal(freePerDay, wheel.Pay([Item(1)], price: null) is not null);
        Assert.Null(wheel.Pay([Item(1)], price: null));
        // One spin was taken on 03-11 and one on 03-13, each granting 1. The spin of 03-12 was
        // left unused and did not carry over, otherwise the total would be 3.
        Assert.Equal(freePerDay ? 2 : 0, Balance(BigId));
        Assert.Equal(3, Balance(GemId));
    }

    [Fact]
    public void PeriodsTakeTurnsBetweenAWheelAndABoardAndANewDayInsideOneKeepsIt()
    {
        using var t = Start(Asset([Wheel(WheelA)], [Board(BoardA)], spinDays: 2, boxDays: 1));
        var seen = new List<string>();
        void Note() => seen.Add($"{Held.type} {Held.Spin?.id ?? Held.LuckyBoxes?.id ?? 0} {Held.endTime:MM-dd}");

        foreach (var day in new[] { "03-10", "03-11", "03-12", "03-13", "03-14" })
        {
            NewDay(t, "2026-" + day + " 00:00:01");
            Note();
        }

        // The wheel of 03-10 lasts two days, the board of 03-12 one day, and the next wheel runs
        // from 03-13 to 03-15. The second day of a wheel repeats the same line because the period
        // has not ended.
        Assert.Equal(["1 31 03-12", "1 31 03-12", "0 41 03-13", "1 31 03-15", "1 31 03-15"], seen);
    }

    public static TheoryData<string, int, int, string> Kinds => new()
    {
        // what, wheels, boards, the features of four periods in a row
        { "two wheels, no board", 2, 0, "W W W W" },
        { "boards only", 0, 1, "B B B B" },
        { "nothing authored: nothing, and the period stays ended", 0, 0, "- - - -" },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void APeriodOfAKindNotAuthoredTakesTheOtherKind(string what, int wheels, int boards, string periods)
    {
        // Both lengths are one day, so each NewDay in the loop finds the previous period over and
        // must choose again.
        var asset = Asset(new[] { Wheel(WheelA), Wheel(WheelB) }.Take(wheels), new[] { Board(BoardA) }.Take(boards), spinDays: 1, boxDays: 1);
        using var t = Start(asset);
        var seen = new List<string>();
        var ids = new List<int>();
        foreach (var day in new[] { "03-10", "03-11", "03-12", "03-13" })
        {
            NewDay(t, "2026-" + day + " 00:00:01");
            seen.Add(Held.Spin is not null ? "W" : Held.LuckyBoxes is not null ? "B" : "-");
            ids.Add(Held.Spin?.id ?? Held.LuckyBoxes?.id ?? 0);
        }
        Assert.True(periods == string.Join(" ", seen), what + ": " + string.Join(" ", seen));
        // Of two wheels, the one that just ended is not drawn again.
        if (wheels == 2) Assert.All(ids.Skip(1).Zip(ids), pair => Assert.NotEqual(pair.First, pair.Second));
        // With nothing to start, the end time stays where it was before the first day, so a later
        // new day still finds the period over.
        if (wheels + boards == 0) Assert.Equal(Local("2026-03-10 00:00"), Held.endTime);
    }

    /// <summary>
    /// For weights 3, 1, 2 the sorted order is index 1, 2, 0 with running totals 1, 3, 6. So r = 1
    /// does not exceed the first total and falls to index 2, and r = 3 falls to index 0.
    /// </summary>
    public static TheoryData<int[], float, int> Draws => new()
    {
        // weights, r, index drawn: sorted lightest first, the first whose running total exceeds r
        { [3, 1, 2], 0f, 1 },
        { [3, 1, 2], 0.99f, 1 },
        { [3, 1, 2], 1f, 2 },
        { [3, 1, 2], 2.5f, 2 },
        { [3, 1, 2], 3f, 0 },
        { [3, 1, 2], 5.99f, 0 },
        { [3, 1, 2], 6f, 1 },      // r at the total: the lightest
        { [2, 2, 2], 2f, 1 },      // equal weights keep their order
        { [0, 5], 0f, 1 },
        { [0, 0], 0f, 0 },
        { [-4, 1], 0f, 1 },        // below 0 counts as 0
    };

    [Theory, MemberData(nameof(Draws))]
    public void TheDrawTakesTheFirstOfTheLightestFirstWhoseRunningWeightExceedsR(int[] weights, float r, int drawn) =>
        Assert.Equal(drawn, Gatcha.Draw(weights, w => w, r));

    [Fact]
    public void SeededDrawsFollowTheWeights()
    {
        using var t = Start(Asset([]));
        GameRandom.Seed(57);
        int[] weights = [5000, 3000, 1500, 500];
        var counts = new int[weights.Length];
        const int n = 20000;
        for (var i = 0; i < n; i++) counts[Gatcha.Draw(weights, w => w)]++;
        // The weights sum to 10000, so weight / 10000 is the expected share. The margin of 0.015
        // is 300 of the 20000 draws, more than four standard deviations even for the share of 0.5,
        // and the fixed seed keeps the outcome repeatable.
        for (var i = 0; i < weights.Length; i++) Assert.InRange(counts[i] / (double)n, weights[i] / 10000.0 - 0.015, weights[i] / 10000.0 + 0.015);
        // An empty list has no index to give, so callers must expect -1.
        Assert.Equal(-1, Gatcha.Draw(Array.Empty<int>(), w => w));
    }

    [Fact]
    public void PointsNeverFallBelowZeroAndAMilestoneIsGrantedOnce()
    {
        using var t = Start(Asset([Wheel(WheelA, milestones: [2, 5])]));
        NewDay(t, "2026-03-10 10:00");
        var wheel = Held.Spin!;
        var updates = new List<(int, int)>();
        var claimed = new List<int>();
        var seen = new tevro.tests.data.records.Screen();
        wheel.onPointUpdated += (last, now) => updates.Add((last, now));
        Held.onPointRewardClaimed += (_, p) => claimed.Add(p);
        Held.Subscribe(seen, UserGatcha.SpinScope);
        var milestone = wheel.Detail!.pointRewards[0];

        // Taking 3 from 0 leaves 0 but still raises onPointUpdated, as the pair (0, 0) below
        // shows. The claim that follows fails because the milestone needs 2 points.
        wheel.AddPoint(-3);
        Assert.Null(wheel.ClaimPointReward(milestone));
        wheel.AddPoint(3);
        Assert.NotNull(wheel.ClaimPointReward(milestone));
        Assert.Null(wheel.ClaimPointReward(milestone));
        Assert.Null(wheel.ClaimPointReward(new PointReward { point = 1, reward = Big(5) }));   // not this wheel's

        Assert.Equal([(0, 0), (0, 3)], updates);
        // The subscription, two point changes and the claim.
        Assert.Equal(["Spin", "Spin", "Spin", "Spin"], seen.Seen);
        // A milestone grants 1000 times its points here, so 2000 stands for one grant of the
        // 2-point milestone; the refused claims added nothing.
        Assert.Equal(2000, Balance(BigId));
        Assert.Equal([2], claimed);
        Assert.Equal([2], wheel.claimedPoints);
        Assert.False(wheel.CanClaim(2));
        // This holds with only 3 points on the wheel: CanClaim tells that a milestone has not been
        // claimed yet, not that its points are reached.
        Assert.True(wheel.CanClaim(5));
    }

    public static TheoryData<string, double, bool, int, double, double> Payments => new()
    {
        // what, gems held, free spin used, hits, gems after, "Big" after
        { "one paid spin", 5, false, 1, 3, 3 },
        { "five hits for one price", 5, false, 5, 3, 15 },
        { "the free spin takes nothing", 0, true, 1, 0, 3 },
        { "a price the player cannot pay changes nothing", 1, false, 1, 1, 0 },
    };

    [Theory, MemberData(nameof(Payments))]
    public void APaymentTakesThePriceOnceAndGrantsEveryHitOnceWithAPointEach(string what, double gems, bool free, int hits, double gemsAfter, double bigAfter)
    {
        using var t = Start(Asset([Wheel(WheelA, cost: 2, milestones: [10])]));
        NewDay(t, "2026-03-10 10:00");
        // The first day of a wheel brings no free spin, so a second day is needed before the free
        // case can be paid.
        NewDay(t, "2026-03-11 10:00");
        SetGems(gems);
        var wheel = Held.Spin!;
        // The paid rows drop the free spin, so the price is the one way left to pay.
        if (!free) wheel.freeSpin = false;

        var given = wheel.Pay(Enumerable.Repeat(Item(3), hits).ToList(), free ? null : wheel.Detail!.cost);

        // Five hits of 3 give 15 for a single price of 2, while 1 gem cannot cover the price and
        // leaves both balances as they were.
        Assert.True((gemsAfter, bigAfter) == (Balance(GemId), Balance(BigId)), what);
        // A Big balance above 0 marks the rows where the payment went through: then there is a
        // point and a grant per hit, else no points and a null result.
        Assert.Equal(bigAfter > 0 ? hits : 0, wheel.point);
        Assert.Equal(bigAfter > 0 ? hits : (int?)null, given?.Count);
        Assert.All(given ?? [], g => Assert.Equal(3, Assert.Single(g.list).Amount));
        Assert.False(wheel.freeSpin);
        // The price comes from the shared definition, so a payment must not alter it, or later
        // spins would cost something else.
        Assert.Equal(2, wheel.Detail!.cost.value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APaidSpinAndAClaimedMilestoneAreOnDiskWithTheirGrantsWhenTheRunEndsRightAfter(bool claim)
    {
        using (var t = Start(Asset([Wheel(WheelA, cost: 2, milestones: [1, 10])]), folder: _folder))
        {
            NewDay(t, "2026-03-10 10:00");
            // Waiting here puts the new day on disk first, so the copy tests just the writes made
            // by the payment and the claim.
            Assert.True(LocalData.WaitForWrites());
            Held.Spin!.Pay([Item(4)], Held.Spin.Detail!.cost);
            if (claim) Assert.NotNull(Held.Spin.ClaimPointReward(Held.Spin.Detail.pointRewards[0]));
            CopyAsKilled(_folder, _killed);
        }
        using (var t = Start(Asset([Wheel(WheelA, cost: 2, milestones: [1, 10])]), folder: _killed))
        {
            // The spin leaves 3 - 2 = 1 gem and grants 4; the claim adds 1000 for the 1-point
            // milestone. No NewDay runs in this session, so all of it comes from the copied files.
            Assert.Equal((1.0, claim ? 1004.0 : 4.0, 1), (Balance(GemId), Balance(BigId), Held.Spin!.point));
            // A claim kept without its record could be claimed again.
            Assert.Equal(!claim, Held.Spin.CanClaim(1));
            Assert.Empty(t.Log.Errors);
        }
    }

    [Fact]
    public void OpeningABoxTakesThePriceGrantsTheDrawAndRecordsItAllOnDisk()
    {
        var asset = Asset([], [Board(BoardA, cost: 1, 10, 20, 30)]);
        using (var t = Start(asset, folder: _folder))
        {
            NewDay(t, "2026-03-10 10:00");
            Assert.True(LocalData.WaitForWrites());
            var board = Held.LuckyBoxes!;
            var opened = new List<LuckyBox>();
            board.onBoxOpened += opened.Add;

            var config = board.Open(board.boxes[1])!;

            // The draw is random, so the expectation is built from the config that came out:
            // config 2, for example, grants 200.
            Assert.Equal((2.0, 100.0 * config.id), (Balance(GemId), Balance(BigId)));
            Assert.Equal([config.id], board.openedBoxIds);
            Assert.Equal(config.id, board.boxes[1].id);
            Assert.Same(config, board.boxes[1].Config);
            Assert.Same(board.boxes[1], Assert.Single(opened));
            // An opened box refuses a second opening.
            Assert.Null(board.Open(board.boxes[1]));
            CopyAsKilled(_folder, _killed);
        }
        using (var t = Start(asset, folder: _killed))
        {
            var board = Held.LuckyBoxes!;
            var id = Assert.Single(board.openedBoxIds);
            // The drawn config must come back in the same box, at index 1, and not just in the
            // list of opened ids.
            Assert.Equal((2.0, 100.0 * id, id), (Balance(GemId), Balance(BigId), board.boxes[1].Config!.id));
            Assert.Empty(t.Log.Errors);
        }
    }

    [Fact]
    public void EveryConfigIsDrawnOnceSoTheLastBoxHoldsTheOneLeft()
    {
        using var t = Start(Asset([], [Board(BoardA, cost: 0, 1, 1000, 1, 50)]));
        NewDay(t, "2026-03-10 10:00");
        var board = Held.LuckyBoxes!;
        // Config 2 outweighs the others by far, so a draw that failed to leave out opened configs
        // would very likely repeat it within these three boxes.
        foreach (var box in board.boxes.Take(3)) board.Open(box);
        var left = new[] { 1, 2, 3, 4 }.Except(board.openedBoxIds).Single();

        Assert.Equal(left, board.Open(board.boxes[3])!.id);
        Assert.Equal([1, 2, 3, 4], board.openedBoxIds.Order());
        Assert.Equal(3, Balance(GemId));
    }

    [Fact]
    public void ABoxWithNothingLeftToDrawIsLoggedAndCostsNothing()
    {
        using var t = Start(Asset([], [Board(BoardA, cost: 1, 10, 20)]));
        NewDay(t, "2026-03-10 10:00");
        var board = Held.LuckyBoxes!;
        board.Open(board.boxes[0]);
        // The definition lost a config after the board was made: two boxes, one config left drawn.
        board.Detail!.boxes = board.Detail.boxes.Where(c => c.id == board.openedBoxIds[0]).ToArray();

        // The null result comes without a charge: the first box brought the gems from 3 to 2, and
        // they stay at 2.
        Assert.Null(board.Open(board.boxes[1]));
        Assert.Equal(2, Balance(GemId));
        Assert.False(board.boxes[1].Opened);
        Assert.Contains(t.Log.Warnings, w => w.StartsWith("LuckyBoxes - board Board41 has no box config left to draw", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnaffordableBoxStaysShutAndTakesNothing()
    {
        using var t = Start(Asset([], [Board(BoardA, cost: 4)]));
        NewDay(t, "2026-03-10 10:00");
        var board = Held.LuckyBoxes!;

        Assert.Null(board.Open(board.boxes[0]));
        Assert.Equal((3.0, 0.0), (Balance(GemId), Balance(BigId)));
        Assert.Empty(board.openedBoxIds);
        // A board given no weights in its fixture gets nine boxes.
        Assert.Equal(9, board.boxes.Length);
    }
}
