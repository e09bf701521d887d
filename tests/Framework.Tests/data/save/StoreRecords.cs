namespace tevro.tests.data.save;

/// <summary>Hook calls of the store's test records, in order, as "Class.hook".</summary>
public static class HookLog
{
    public static readonly List<string> Calls = new();
}

public abstract class LoggedRecord : BaseUserData
{
    private string Me => GetType().Name;
    public override void OnInit() { HookLog.Calls.Add(Me + ".init"); base.OnInit(); }
    public override void OnLoad() => HookLog.Calls.Add(Me + ".load");
    public override void OnPause() => HookLog.Calls.Add(Me + ".pause");
    public override void OnQuit() => HookLog.Calls.Add(Me + ".quit");
}

/// <summary>Stands in for the profile record, which carries this name.</summary>
public sealed class UserData : LoggedRecord
{
    public static UserData? Ins => LocalData.Get<UserData>();
    public string profileId = "";
    public SynchronizableTime nextDay = new(1);
    public Dictionary<int, StatData> stats = new();

    public override void OnInit()
    {
        profileId = "first";
        base.OnInit();
    }
}

public sealed class Wallet : LoggedRecord
{
    public static Wallet? Ins => LocalData.Get<Wallet>();
    public Dictionary<int, double> balances = new();
}

public sealed class Tutorial : LoggedRecord
{
    public static Tutorial? Ins => LocalData.Get<Tutorial>();
    public List<int> played = new();
}

public sealed class Scratch : BaseUserData
{
    public Scratch() => saveLocally = false;
    public int n;
}

public sealed class Fragile : BaseUserData
{
    public static bool FailOnLoad;
    public int n;
    public override void OnLoad()
    {
        if (FailOnLoad) throw new InvalidOperationException("definitions moved");
    }
}

/// <summary>A record holding masked numbers, as the wallet and the inventory do.</summary>
public sealed class Vault : BaseUserData
{
    public SafeLong coins = new();
    public Dictionary<int, SafeDouble> gems = new();
}

/// <summary>Saved until it holds a sequence that is neither a list nor a map.</summary>
public sealed class Unsavable : BaseUserData
{
    public IEnumerable<int> items = new List<int>();
}
