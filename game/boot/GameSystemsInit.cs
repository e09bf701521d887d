using tevro;

/// <summary>The game's boot step; until the game's systems come it has nothing to wait for.</summary>
public class GameSystemsInit : BootStep
{
    protected override void OnStep() => Complete();

    public override string ToString() => "Game Systems Init";
}
