using tevro;

/// <summary>The game's boot step: the player's language applies before the first screen shows; the game's systems come later.</summary>
public class GameSystemsInit : BootStep
{
    protected override void OnStep()
    {
        LanguageSwitch.ApplyPlayerLanguage();
        Complete();
    }

    public override string ToString() => "Game Systems Init";
}
