namespace tevro;

/// <summary>A kind of game action, with the built-in action ids and the builders of their values.</summary>
[Serializable]
public class ActionDefinition : BaseDefinition
{
    public const int kLoginDay = 2004625552;
    public const int kUseCurrency = 1980997796;
    public const int kGainCurrency = 1980997797;
    public const int kOpenChest = 234417996;
    public const int kCompleteQuestInGroup = 245162442;
    public const int kCompleteTutorial = 552188841;

    /// <summary>False for the built-in actions.</summary>
    public bool deletable = true;
    /// <summary>The kind of each of the three arguments; read by authoring tools.</summary>
    public ActionParamType[] paramTypes = new ActionParamType[3];
    public int[] enumTypes = new int[3];

    public ActionDefinition() { }
    public ActionDefinition(string name) : base(name) { }

    public static ActionData LoginDayAction() => new(kLoginDay, -1, -1, -1);
    public static ActionData UseCurrencyAction(int currencyId) => new(kUseCurrency, currencyId, -1, -1);
    public static ActionData GainCurrencyAction(int currencyId) => new(kGainCurrency, currencyId, -1, -1);
    public static ActionData OpenChestAction(int chestId) => new(kOpenChest, chestId, -1, -1);
    public static ActionData CompleteQuestAction(int questGroupId) => new(kCompleteQuestInGroup, questGroupId, -1, -1);
    public static ActionData CompleteTutorial(int tutorialId) => new(kCompleteTutorial, tutorialId, -1, -1);
}
