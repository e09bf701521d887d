namespace tevro;

/// <summary>The spin wheels and lucky-box boards; one of each, drawn at random, stays current for its duration in days.</summary>
public class GatchaAsset : SingletonScriptObject<GatchaAsset>
{
    public int spinDuration = 4;
    public List<SpinDetail> spins = new();
    public int luckyBoxDuration = 4;
    public List<LuckyBoxesDetail> luckyBoxes = new();

    public void Init()
    {
        spins ??= new();
        luckyBoxes ??= new();
    }

    public SpinDetail? FindSpin(int spinId) => spins.Find(s => s.id == spinId);

    public LuckyBoxesDetail? FindNineBoxes(int boxesId) => luckyBoxes.Find(b => b.id == boxesId);
}
