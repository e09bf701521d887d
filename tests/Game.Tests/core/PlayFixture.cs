namespace tevro.tests.core;

/// <summary>The game scene in play past the tutorials, with heads on the board beyond the garage's own cars and shapes that outlast any run.</summary>
internal static class PlayFixture
{
    public const int Cars = 26, Trucks = 4;

    public static SessionFixture ThirtyHeads()
    {
        var f = new SessionFixture(save: save =>
        {
            SessionFixture.Profile(12, 1000, 1, 10, 10, 10, 10, 10, 10, 10)(save);
            for (var t = 0; t < Trucks; t++) save.truckLevel[t] = 5;
        });
        f.StepUntilPlaying();
        var core = f.Core;
        // The garage has fewer cars than a crowded board needs: extra ids hit like the garage's cars.
        var garage = core.m_ownCars.Count - 1;
        while (core.m_ownCars.Count <= Cars) core.m_ownCars.Add(10);
        for (var id = 1; id <= Cars; id++)
        {
            var head = core.ThrowCar(id)!;
            if (id > garage) head.SetInfo(core.GetCarFinalBaseDPS((id - 1) % garage + 1, 10) * 10, core.m_clickRewardFactor, id);
        }
        for (var t = 0; t < Trucks; t++) core.ThrowTruck(t);
        foreach (var s in core.m_activeShapes) s.m_hp = s.m_maxHp = BigNumber.Pow(10, 15);
        return f;
    }
}
